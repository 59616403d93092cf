/*
 * Registers the lit-boxes and driving runs by name when RegisterAll calls it.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterDesktop()
    {
        Program.Register("lit-boxes", LitBoxesBenchmark.Run);
        Program.Register("driving", DrivingBenchmark.Run);
    }
}
