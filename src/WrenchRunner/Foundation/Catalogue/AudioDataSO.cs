namespace WrenchRunner.Foundation;

/// <summary>
/// One sound (designer data, read only). Sound effects play the clip held directly (<see cref="AudioClip"/>);
/// music plays only through the asset reference <see cref="AudioClipAsset"/>, loaded on demand and released.
/// </summary>
public sealed class AudioDataSO
{
    public bool UseAssetReference;
    public string AudioClip = "";
    public string AudioClipAsset = "";
    public SoundType SoundType;
    public float ClipVolume = 1f;
    public float ClipPitch = 1f;
}
