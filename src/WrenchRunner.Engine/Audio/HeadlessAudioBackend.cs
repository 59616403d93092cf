namespace WrenchRunner.Engine;

/// <summary>No device: voices keep their play state from clip length and pitch; nothing is heard.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    /// <summary>Voices started so far, for tests.</summary>
    public int StartCount { get; private set; }

    public void Start(AudioVoice voice) => StartCount++;

    public void Update(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void EndFrame()
    {
    }

    public void Shutdown()
    {
    }
}
