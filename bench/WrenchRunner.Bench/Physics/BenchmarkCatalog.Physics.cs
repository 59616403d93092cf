/*
 * Adds the physics, trigger and navigation benchmarks to the table from which Program picks by
 * name.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterPhysics()
    {
        Program.Register("physics", PhysicsBenchmark.Run);
        Program.Register("triggers", TriggerScanBenchmark.Run);
        Program.Register("navigation", NavigationBenchmark.Run);
    }
}
