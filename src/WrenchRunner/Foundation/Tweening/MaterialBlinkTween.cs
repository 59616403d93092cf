using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>Tweens the colour of every material of every renderer to <see cref="_blinkColor"/>; stopping skips renderers that no longer exist.</summary>
public sealed class MaterialBlinkTween : TweenComponent
{
    internal MeshRenderer[] _meshRenderers = Array.Empty<MeshRenderer>();
    internal Color _blinkColor = Color.White;

    public override void StartTween()
    {
        foreach (var renderer in _meshRenderers)
        {
            if (!renderer.IsAlive()) continue;
            foreach (var material in renderer.Materials)
            {
                Configure(Tweens.To(() => material.Color, c => material.Color = c, _blinkColor, TweenDuration).SetTarget(material));
            }
        }
    }

    public override void StopTween()
    {
        foreach (var renderer in _meshRenderers)
        {
            if (!renderer.IsAlive()) continue;
            foreach (var material in renderer.Materials) Rewind(material);
        }
    }
}
