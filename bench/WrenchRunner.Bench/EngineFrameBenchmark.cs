using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// One headless frame of 10,000 components with a per-frame call and 1,000 live tweens, next to a
/// plain loop doing the same work (the same per-object update, the same ease and writes), so the
/// ratio is the cost of the engine's frame machinery. Both live in one world and are measured in
/// alternating rounds, so a busy machine weighs on both alike. The main figure is taken after a
/// couple of seconds of warm-up (a game that has been running); the first line shows the first few
/// hundred frames, while the runtime still runs its quickly compiled first code.
/// </summary>
internal static class EngineFrameBenchmark
{
    private const int ComponentCount = 10_000;
    private const int TweenCount = 1_000;
    private const int Rounds = 9;
    private const float Frame = 1f / 60f;

    public static void Run()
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
            // The plain side's transforms are objects of the same world without components or tweens: the frame never visits them.
            var plain = new PlainFrame();
            void EngineFrame() => world.Step(Frame);

            double engineCold = Measure.MedianMilliseconds(EngineFrame);
            double plainCold = Measure.MedianMilliseconds(plain.Step);
            Measure.Report("first frames (not yet optimised by the runtime)", engineCold, plainCold);

            Measure.WarmUp(EngineFrame);
            Measure.WarmUp(plain.Step);
            var engineRounds = new double[Rounds];
            var plainRounds = new double[Rounds];
            for (int r = 0; r < Rounds; r++)
            {
                engineRounds[r] = Measure.MedianMilliseconds(EngineFrame);
                plainRounds[r] = Measure.MedianMilliseconds(plain.Step);
            }
            Array.Sort(engineRounds);
            Array.Sort(plainRounds);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.Step(Frame);
            Console.WriteLine($"engine frame allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 100} bytes");
            Measure.Report($"frame of {ComponentCount} components and {TweenCount} tweens", engineRounds[Rounds / 2], plainRounds[Rounds / 2]);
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

    private sealed class PlainFrame
    {
        private readonly PlainSpinner[] _spinners = new PlainSpinner[ComponentCount];
        private readonly PlainTween[] _tweens = new PlainTween[TweenCount];
        private double _time;

        public PlainFrame()
        {
            for (int i = 0; i < ComponentCount; i++) _spinners[i] = new PlainSpinner();
            for (int i = 0; i < TweenCount; i++)
            {
                _tweens[i] = new PlainTween(new GameObject("plain tweened").Transform, new Vector3(i, 1, 0), 1f + i % 7 * 0.1f);
            }
        }

        public void Step()
        {
            _time += Frame;
            foreach (var s in _spinners) s.Update(Frame);
            foreach (var t in _tweens) t.Update(_time);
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
