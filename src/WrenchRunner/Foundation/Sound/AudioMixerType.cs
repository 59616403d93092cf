namespace WrenchRunner.Foundation;

/// <summary>The mixer groups whose volume the game sets; any other value selects the SFX group.</summary>
public enum AudioMixerType
{
    SfxMixer = 0,
    AmbientMixer = 1,
    CarControllerMixer = 2,
}
