using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// One headless frame of 10,000 components with a per-frame call and 1,000 live tweens, next to a
/// plain loop doing the same work (the same per-object update, the same ease and writes), so the
/// ratio is the cost of the engine's frame machinery.
/// </summary>
internal static class EngineFrameBenchmark
{
    private const int ComponentCount = 10_000;
    private const int TweenCount = 1_000;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        double engine = MeasureEngine();
        double plain = MeasurePlain();
        Measure.Report($"frame of {ComponentCount} components and {TweenCount} tweens", engine, plain);
    }

    private static double MeasureEngine()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            for (int i = 0; i < ComponentCount; i++) new GameObject("spinner").AddComponent<Spinner>();
            for (int i = 0; i < TweenCount; i++)
            {
                var t = new GameObject("tweened").Transform;
                t.LocalMoveTo(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }
            world.Step(Frame);
            double ms = Measure.MedianMilliseconds(() => world.Step(Frame));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.Step(Frame);
            Console.WriteLine($"engine frame allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 100} bytes");
            return ms;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double MeasurePlain()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Transforms need a world; the plain loop uses the same transform writes without the frame.
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var spinners = new PlainSpinner[ComponentCount];
            for (int i = 0; i < ComponentCount; i++) spinners[i] = new PlainSpinner();
            var tweens = new PlainTween[TweenCount];
            for (int i = 0; i < TweenCount; i++)
            {
                tweens[i] = new PlainTween(new GameObject("tweened").Transform, new Vector3(i, 1, 0), 1f + i % 7 * 0.1f);
            }
            double time = 0;
            return Measure.MedianMilliseconds(() =>
            {
                time += Frame;
                foreach (var s in spinners) s.Update(Frame);
                foreach (var t in tweens) t.Update(time);
            });
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate() => _angle = (_angle + 90f * Time.DeltaTime) % 360f;
    }

    private class PlainSpinner
    {
        private float _angle;

        public virtual void Update(float delta) => _angle = (_angle + 90f * delta) % 360f;
    }

    private sealed class PlainTween(Transform transform, Vector3 end, float duration)
    {
        private readonly Vector3 _start = transform.LocalPosition;

        public void Update(double time)
        {
            double cycles = time / duration;
            long loop = (long)Math.Floor(cycles);
            float fraction = (float)(cycles - loop);
            float p = Easing.Evaluate(Ease.OutQuad, (loop & 1) == 1 ? 1f - fraction : fraction);
            transform.LocalPosition = Vector3.Lerp(_start, end, p);
        }
    }
}
