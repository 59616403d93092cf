/*
 * Registers three runs by name for RegisterAll: the town, full town and soak.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterTown()
    {
        Program.Register("town", TownBenchmark.Run);
        Program.Register("full-town", FullTownBenchmark.Run);
        Program.Register("soak", SoakBenchmark.Run);
    }
}
