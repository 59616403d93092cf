/*
 * Registers the shop benchmark's Run by name for RegisterAll.
 */
namespace WrenchRunner.Bench;

internal static partial class BenchmarkCatalog
{
    private static void RegisterShop() => Program.Register("shop", ShopBenchmark.Run);
}
