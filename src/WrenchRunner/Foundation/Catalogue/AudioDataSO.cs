using System.Text.Json;
using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// One sound (designer data, read only). Sound effects play the clip held directly (<see cref="AudioClip"/>,
/// written in the record as the clip's key); music plays only through the asset reference
/// <see cref="AudioClipAsset"/>, loaded on demand and released.
/// </summary>
public sealed class AudioDataSO
{
    public bool UseAssetReference;

    [JsonConverter(typeof(ClipByKeyConverter))]
    public AudioClip? AudioClip;

    public string AudioClipAsset = "";
    public SoundType SoundType;
    public float ClipVolume = 1f;
    public float ClipPitch = 1f;

    /// <summary>Reads a clip key and resolves it through <see cref="AudioClipLibrary"/>; writes the clip's name.</summary>
    internal sealed class ClipByKeyConverter : JsonConverter<AudioClip>
    {
        public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var key = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
            if (string.IsNullOrEmpty(key)) return null;
            var clip = AudioClipLibrary.Get(key);
            if (clip is null) Log.Error($"Audio record names the clip '{key}', which does not exist.");
            return clip;
        }

        public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }
}
