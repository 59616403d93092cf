/*
 * Registers the road network and town update runs by name for RegisterAll.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterRoads()
    {
        Program.Register("roads", RoadNetworkBenchmark.Run);
        Program.Register("town-update", TownUpdateBenchmark.Run);
    }
}
