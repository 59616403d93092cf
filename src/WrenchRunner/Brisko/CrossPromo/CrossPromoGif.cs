using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>The shape of an animated promotion: frames with their durations in seconds.</summary>
public sealed class CrossPromoGif
{
    public readonly record struct Frame(Texture Texture, float Duration);

    public int Width { get; set; }

    public int Height { get; set; }

    public Frame[] Frames { get; set; } = Array.Empty<Frame>();
}
