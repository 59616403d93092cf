/*
 * Keeps a table of benchmark names, which BenchmarkCatalog.RegisterAll must fill before Main looks
 * up the command line's names and runs them in the order given.
 */
namespace WrenchRunner.Bench;

/// <summary>Runs the named benchmarks (all when none is named) and prints their measurements.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action> s_benchmarks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Registering a name again, in any letter case, replaces the earlier entry.
    /// </summary>
    internal static void Register(string name, Action run) => s_benchmarks[name] = run;

    private static int Main(string[] args)
    {
        BenchmarkCatalog.RegisterAll();
        var names = args.Length == 0 ? s_benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // Names are checked one at a time, so benchmarks listed before an unknown one have
            // already run.
            if (!s_benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", s_benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {name}");
            run();
        }
        return 0;
    }
}
