using System.Diagnostics;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Bench;

/// <summary>
/// An hour of play, headless, on fixed 60 Hz steps, with the local content server up as a player would
/// run it (the advertising SDK downloads its configuration and files from it): a new game boots, the
/// player walks a loop over the main road, between its parking bays and the roadside parking, and the
/// game is saved every half minute of play besides its own saves, while the clock runs its days. Prints
/// the errors and exceptions logged (goal: none) and the managed heap and the process's working set at
/// the start and the end (goal: flat), with the game time passed.
/// </summary>
internal static class SoakBenchmark
{
    private const float PlaySeconds = 3600f;
    private const float SaveEverySeconds = 30f;
    private const float WalkSpeed = 4f;

    private static readonly Vector3[] s_route =
    [
        new(-2f, 0f, -31f), new(20f, 0f, -31f), new(20f, 0f, -12f), new(-30f, 0f, -12f), new(-30f, 0f, -31f),
    ];

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-soak-" + Guid.NewGuid().ToString("N"));
        var sink = new CountingSink();
        using var server = StartContentServer();
        Log.AddSink(sink);
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 7 });
            HeadlessHost.Install(world);
            BenchGame.Boot(world);
            world.StepFrames(600);
            var (heapStart, setStart) = Memory();
            var clock = GameTimeManager.Instance;
            uint dayStart = clock.CurrentDayNumber;
            float timeStart = clock.CurrentTime;
            int saves = 0;
            float sinceSave = 0f;
            int leg = 0;
            int legsWalked = 0;
            long started = Stopwatch.GetTimestamp();
            int frames = (int)(PlaySeconds / HeadlessHost.FrameDelta);
            for (int i = 0; i < frames; i++)
            {
                int next = Walk(leg);
                if (next != leg) legsWalked++;
                leg = next;
                world.Step(HeadlessHost.FrameDelta);
                sinceSave += HeadlessHost.FrameDelta;
                if (sinceSave >= SaveEverySeconds && GameDataSystem.Instance is { IsSaving: false } save)
                {
                    save.SaveData(true, false);
                    saves++;
                    sinceSave = 0f;
                }
                if (i == frames / 2) (heapStart, setStart) = MinMemory(heapStart, setStart, Memory());
            }
            world.StepFrames(120);
            double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var (heapEnd, setEnd) = Memory();
            float gameHours = (clock.CurrentDayNumber - dayStart) * 24f + (clock.CurrentTime - timeStart) / 3600f;
            Console.WriteLine($"soak: {PlaySeconds / 60f:F0} minutes of play ({gameHours:F1} game hours, {clock.CurrentDayNumber - dayStart} new days), {saves} saves, {legsWalked} legs of the walk, in {seconds:F1} s of wall time");
            Console.WriteLine($"soak: {sink.Errors} errors and {sink.Exceptions} exceptions logged (goal 0){sink.FirstProblem}");
            Console.WriteLine($"soak: managed heap {heapStart / 1048576.0:F1} MiB at the start, {heapEnd / 1048576.0:F1} MiB at the end; working set {setStart / 1048576.0:F0} MiB, {setEnd / 1048576.0:F0} MiB (goal: flat)");
        }
        finally
        {
            Log.RemoveSink(sink);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The content server on the address the game's settings name, serving the folder the server ships
    /// with; null when something already listens there (a server started by hand serves the same files).
    /// </summary>
    private static ContentServer.ContentServer? StartContentServer()
    {
        var server = new ContentServer.ContentServer(Path.Combine(AppContext.BaseDirectory, "www"), new Uri(BriskoSdk.BriskoSettings.ConfigUrlTemplate).Port);
        try
        {
            server.Start();
            return server;
        }
        catch (System.Net.HttpListenerException)
        {
            server.Dispose();
            return null;
        }
    }

    /// <summary>Moves the player one frame along the loop; returns the leg walked next.</summary>
    private static int Walk(int leg)
    {
        if (PlayerManager.Instance?._playerObject is not { } player || !player.IsAlive() || !player.GameObject.ActiveInHierarchy) return leg;
        var target = s_route[(leg + 1) % s_route.Length];
        var at = player.Transform.Position;
        var flat = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
        float step = WalkSpeed * HeadlessHost.FrameDelta;
        if (flat.Length() <= step) return (leg + 1) % s_route.Length;
        player.Transform.Position = at + Vector3.Normalize(flat) * step;
        return leg;
    }

    private static (long Heap, long Set) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), process.WorkingSet64);
    }

    /// <summary>The start figures are taken once the first saves and day have warmed every cache: the lower of the two samples.</summary>
    private static (long, long) MinMemory(long heap, long set, (long Heap, long Set) later) => (Math.Min(heap, later.Heap), Math.Min(set, later.Set));

    private sealed class CountingSink : ILogSink
    {
        private readonly object _lock = new();

        public int Errors { get; private set; }

        public int Exceptions { get; private set; }

        public string FirstProblem { get; private set; } = "";

        public void Write(LogLevel level, string message)
        {
            lock (_lock)
            {
                bool exception = message.Contains("Exception", StringComparison.Ordinal);
                if (exception) Exceptions++;
                else if (level == LogLevel.Error) Errors++;
                else return;
                if (FirstProblem.Length == 0) FirstProblem = "; first: " + (message.Length > 300 ? message[..300] : message);
            }
        }
    }
}
