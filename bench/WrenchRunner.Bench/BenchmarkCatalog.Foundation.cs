/*
 * Registers the save benchmark's Run by name for RegisterAll.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterFoundation() => Program.Register("save", SaveBenchmark.Run);
}
