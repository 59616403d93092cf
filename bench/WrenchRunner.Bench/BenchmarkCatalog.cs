namespace WrenchRunner.Bench;

/// <summary>The list of benchmarks; each area adds its own line here.</summary>
internal static partial class BenchmarkCatalog
{
    public static void RegisterAll()
    {
        RegisterEngine();
        RegisterPhysics();
        RegisterUi();
        RegisterFoundation();
        RegisterDesktop();
        RegisterRoads();
        RegisterTown();
        RegisterShop();
    }
}
