/*
 * Registers the engine frame, preferences and object churn runs by name; RegisterAll calls this
 * first.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterEngine()
    {
        Program.Register("engine-frame", EngineFrameBenchmark.Run);
        Program.Register("prefs", PreferencesBenchmark.Run);
        Program.Register("object-churn", ObjectChurnBenchmark.Run);
    }
}
