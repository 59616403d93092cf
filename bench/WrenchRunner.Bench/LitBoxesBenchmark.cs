/*
 * Draws one set of boxes in a single window by two routes: an engine scene stepped by its world,
 * and PlainLoop, which calls raylib directly. Boxes feeds both, so a change to the layout or
 * colours reaches both sides. Run opens the window first, because the renderer and PlainLoop load
 * graphics resources into it, then interleaves the engine without sky, the engine with sky and the
 * plain loop. The medians are reported once the world and its temporary directory are gone.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Bench;

/// <summary>
/// Frame time of 300 lit boxes drawn by the engine (a whole world step: culling, sorting, per-material
/// uniforms, lights and fog) next to a plain raylib loop drawing the same boxes with the same lit
/// program, so the ratio is the engine's cost per frame. A second line adds the sky the game always
/// draws (on a software rasteriser its per-pixel cost dominates). Needs a display (run under xvfb-run).
/// </summary>
internal static class LitBoxesBenchmark
{
    private const int Columns = 20;
    private const int Rows = 15;
    private const float Spacing = 2.2f;
    /// <summary>
    /// Both sides take their camera from these two vectors; PlainLoop mirrors them in z.
    /// </summary>
    private static readonly Vector3 s_cameraPosition = new(0f, 14f, -26f);
    private static readonly Vector3 s_cameraTarget = new(0f, 0f, 4f);

    public static void Run()
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Title = "lit boxes" }, out var error);
        // Without a display the run ends here, before a data directory is named or a world
        // created.
        if (host is null)
        {
            Console.WriteLine($"skipped: {error}");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        // Declared outside the try because they are printed after clean-up; if a measurement
        // throws, no report appears.
        double engine, engineWithSky, plain;
        int width = Rl.GetScreenWidth(), height = Rl.GetScreenHeight();
        try
        {
            using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 }))
            {
                var renderer = host.Install(world);
                BuildScene();
                var plainLoop = new PlainLoop();
                var settings = RenderWorld.Of(world).Settings;
                // Kept so that each round can switch the sky off and put the same one back.
                var sky = settings.Sky;
                // Alternating blocks keep the measurements under the same machine load.
                var engineSamples = new List<double>();
                var skySamples = new List<double>();
                var plainSamples = new List<double>();
                for (int round = 0; round < 8; round++)
                {
                    // Each variant gets 10 untimed and 40 timed frames a round, so the first
                    // frames after a sky change stay out of its median. The sky is on again when
                    // the loop ends, so the allocation and draw call figures below include it.
                    settings.Sky = null;
                    engineSamples.Add(Measure.MedianMilliseconds(() => world.Step(1f / 60f), warmup: 10, runs: 40));
                    settings.Sky = sky;
                    skySamples.Add(Measure.MedianMilliseconds(() => world.Step(1f / 60f), warmup: 10, runs: 40));
                    plainSamples.Add(Measure.MedianMilliseconds(plainLoop.Frame, warmup: 10, runs: 40));
                }
                // Has to happen while the window is open, since unloading the mesh and shader
                // needs its graphics context.
                plainLoop.Dispose();
                engine = Median(engineSamples);
                engineWithSky = Median(skySamples);
                plain = Median(plainSamples);
                // Counts this thread's allocations only. The integer division drops remainders:
                // 1,030 bytes over 50 frames prints as 20.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 50; i++) world.Step(1f / 60f);
                long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
                Console.WriteLine($"engine: {renderer.LastFrame.Renderers} renderers, {renderer.LastFrame.DrawCalls} draw calls, {perFrame} bytes allocated per frame");
            }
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
        Measure.Report($"{Columns * Rows} lit boxes at {width}x{height}", engine, plain);
        Console.WriteLine($"with the sky behind them (the plain loop has none): engine {engineWithSky:F3} ms, ratio {engineWithSky / Math.Max(plain, 1e-9):F2}");
    }

    /// <summary>
    /// For x = 3, z = 2 the position is ((3 - 10) * 2.2, 0.5 + 2 * 0.25, 2 * 2.2) = (-15.4, 1, 4.4)
    /// and the colour (0.75, 0.75, 0.6). No channel exceeds 0.75, so PlainLoop's conversion to
    /// bytes can't overflow. Nothing here is random, so both callers get identical boxes.
    /// </summary>
    private static IEnumerable<(Vector3 Position, Engine.Color Color)> Boxes()
    {
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                var p = new Vector3((x - Columns / 2f) * Spacing, 0.5f + (x + z) % 3 * 0.25f, z * Spacing);
                var c = new Engine.Color(0.3f + x % 4 * 0.15f, 0.35f + z % 3 * 0.2f, 0.6f);
                yield return (p, c);
            }
        }
    }

    private static void BuildScene()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();
        var cam = new GameObject("Camera") { Tag = Engine.Camera.MainCameraTag };
        cam.Transform.Position = s_cameraPosition;
        cam.Transform.LookAt(s_cameraTarget);
        cam.AddComponent<Engine.Camera>();
        // One mesh serves all the boxes, while CreateLit is called for each to carry its colour.
        var mesh = PrimitiveMeshes.Box(1f);
        foreach (var (p, c) in Boxes())
        {
            var go = new GameObject("Box");
            go.Transform.Position = p;
            go.AddComponent<MeshRenderer>().Set(mesh, Engine.Material.CreateLit(c));
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, which is harmless here as sample order is no longer
    /// needed. Of eight samples it returns the fifth smallest; an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The same boxes, the same lit program, drawn in a bare raylib loop.</summary>
    private sealed class PlainLoop : IDisposable
    {
        private readonly Raylib_cs.Shader _shader;
        private readonly Raylib_cs.Material _material;
        private readonly Raylib_cs.Mesh _cube;
        private readonly Camera3D _camera;
        private readonly (Matrix4x4 Transform, Raylib_cs.Color Color)[] _boxes;

        public PlainLoop()
        {
            // The program the engine picks for these untextured, intact boxes at its default quality level (no lights in the slots).
            int points = QualitySettings.Levels[QualitySettings.DefaultLevel].MaxPointLights;
            // If the engine's choice for such boxes changes, these switches must follow, or the
            // ratio also measures the difference between two programs.
            _shader = Rl.LoadShaderFromMemory(ShaderSources.WorldVertex(texCoords: false), ShaderSources.LitFragment(textured: false, damaged: false, points));
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
            _cube = Rl.GenMeshCube(1f, 1f, 1f);
            // These uniforms stay the same for the whole run, so they are set once here and cost
            // nothing in the timed Frame.
            Set3("sunDirection", Vector3.Normalize(new Vector3(-0.3f, -0.77f, 0.55f)));
            Set3("sunColor", Vector3.One);
            Set3("ambientColor", new Vector3(0.42f, 0.45f, 0.52f));
            Set4("fogColor", Vector4.Zero);
            // Negating z turns the engine's coordinates into raylib's: the camera at (0, 14, -26)
            // goes to (0, 14, 26) and its target to (0, 0, -4). Boxes and camera must be flipped
            // alike to keep the view; the cubes are symmetric, so moving their centres is enough.
            var flip = new Vector3(1, 1, -1);
            _camera = new Camera3D(s_cameraPosition * flip, s_cameraTarget * flip, Vector3.UnitY, 60f, CameraProjection.Perspective);
            Set3("viewPos", _camera.Position);
            // System.Numerics stores a translation in the fourth row, raylib in the fourth column,
            // hence the transpose. The cast to byte truncates: 0.3 gives 76.5 and becomes 76.
            // ToArray does this work once, so Frame only walks an array.
            _boxes = Boxes().Select(b => (
                Matrix4x4.Transpose(Matrix4x4.CreateTranslation(b.Position * flip)),
                new Raylib_cs.Color((byte)(b.Color.R * 255), (byte)(b.Color.G * 255), (byte)(b.Color.B * 255), (byte)255))).ToArray();
        }

        /// <summary>
        /// The timed body runs from BeginDrawing to EndDrawing, so it includes presenting the
        /// picture. It is unsafe because Maps is a raw pointer.
        /// </summary>
        public unsafe void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(80, 120, 180, 255));
            Rl.BeginMode3D(_camera);
            foreach (var (transform, color) in _boxes)
            {
                // Writes through the pointer, which the readonly field permits; DrawMesh passes
                // this colour to the shader, so it must be set before each call.
                _material.Maps[0].Color = color;
                Rl.DrawMesh(_cube, _material, transform);
            }
            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        public void Dispose()
        {
            Rl.UnloadMesh(_cube);
            Rl.UnloadShader(_shader);
        }

        /// <summary>
        /// The location is looked up by name on each call, which is fine in the constructor but
        /// would add cost inside Frame. The declared type must match the vector's size.
        /// </summary>
        private void Set3(string name, Vector3 v) => Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

        private void Set4(string name, Vector4 v) => Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec4);
    }
}
