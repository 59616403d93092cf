namespace WrenchRunner.Engine;

/// <summary>
/// Where voices become sound. The audio system decides when voices start, stop and loop, and their
/// gain and pitch; a back end only mirrors that. All calls come from the game thread, in the frame's
/// late step.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device (the game then runs silently).</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the voice's clip from its position, at its gain and pitch.</summary>
    void Start(AudioVoice voice);

    /// <summary>Applies the voice's gain and pitch; called each frame for every playing voice after it started.</summary>
    void Update(AudioVoice voice);

    void Stop(AudioVoice voice);

    /// <summary>Once per frame after the voices: feed streams.</summary>
    void EndFrame();

    /// <summary>Releases every device resource; no calls follow.</summary>
    void Shutdown();
}
