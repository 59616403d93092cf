/*
 * Registers the interface frame benchmark's Run by name for RegisterAll.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterUi() => Program.Register("ui-frame", UiFrameBenchmark.Run);
}
