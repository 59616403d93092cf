namespace WrenchRunner.Engine;

/// <summary>
/// The host without a window: scripted input, silent audio that keeps play state by clip length, and
/// no drawing (the render world still tracks cameras and renderers, at a 1280x720 viewport). Tests
/// and --headless use it. Install it on a fresh world before the game boots so input comes first in
/// the frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    private HeadlessHost(World world, ScriptedInputBackend input, HeadlessAudioBackend audio)
    {
        World = world;
        Input = input;
        Audio = audio;
    }

    public World World { get; }

    /// <summary>Press keys, move the pointer and push sticks through this.</summary>
    public ScriptedInputBackend Input { get; }

    public HeadlessAudioBackend Audio { get; }

    /// <summary>Adds the input, audio and render systems of a window-less host to <paramref name="world"/>.</summary>
    public static HeadlessHost Install(World world, int viewportWidth = 1280, int viewportHeight = 720)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = new ScriptedInputBackend();
        var audio = new HeadlessAudioBackend();
        var inputSystem = world.GetSystem<InputSystem>() ?? world.AddSystem(new InputSystem(input));
        inputSystem.Backend = input;
        var audioSystem = world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem(audio));
        audioSystem.Backend = audio;
        RenderWorld.Of(world).SetViewport(viewportWidth, viewportHeight);
        return new HeadlessHost(world, input, audio);
    }

    /// <summary>Steps <paramref name="frames"/> frames of 1/60 s, stopping early when the game asks to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) World.Step(FrameDelta);
    }
}
