namespace WrenchRunner.Engine;

/// <summary>
/// The ears of the scene (usually on the camera). While a scene has listeners but none is enabled,
/// nothing is heard. <see cref="Volume"/> is the global volume of the current world.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Global volume 0..1 of the current world.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    protected internal override void OnCreate() => AudioSystem.Of(World).AddListener(this);

    protected internal override void OnDestroyed() => AudioSystem.Of(World).RemoveListener(this);
}
