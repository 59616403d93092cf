/*
 * Builds a private world per test: the sink joins the shared log before the world is constructed,
 * so messages logged during construction are captured too, and disposal undoes these steps in
 * reverse order.
 */
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests;

/// <summary>A fresh world over a temporary data directory, stepped at 1/60 s; disposed with the test.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1234)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "wr-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        World = new World(new WorldOptions { DataDirectory = DataDirectory, RandomSeed = seed });
    }

    public World World { get; }

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; }

    public void Step(int frames = 1, float delta = Frame) => World.StepFrames(frames, delta);

    public void Dispose()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        try
        {
            // An IOException here, such as from a file still held open, leaves the directory
            // behind instead of failing the test.
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
