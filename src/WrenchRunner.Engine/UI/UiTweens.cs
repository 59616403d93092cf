using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Tweens of UI values. A rect transform's tweens (anchored position, scale, punch, shake) target
/// its object's <see cref="Transform"/>, so <c>Tweens.Kill(rect.Transform)</c> (or
/// <see cref="KillTweens"/>) stops them together with transform tweens on the same object; the
/// other kinds target the component they change (image, canvas group, graphic, scroll view).
/// Units: canvas units, alpha and fill in [0, 1], normalised scroll positions in [0, 1].
/// </summary>
public static class UiTweens
{
    public static Tween AnchorPosTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect.Transform);

    public static Tween AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration).SetTarget(rect.Transform);

    public static Tween AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration).SetTarget(rect.Transform);

    /// <summary>Scales x and y to <paramref name="scale"/> (z is left alone).</summary>
    public static Tween ScaleTo(this RectTransform rect, float scale, float duration) => rect.ScaleTo(new Vector2(scale), duration);

    public static Tween ScaleTo(this RectTransform rect, Vector2 scale, float duration) =>
        Tweens.To(() => rect.LocalScale, v => rect.LocalScale = v, scale, duration).SetTarget(rect.Transform);

    /// <summary>Knocks the x and y scale by <paramref name="punch"/> and lets it swing back (see <see cref="TransformTweens.PunchScale"/>).</summary>
    public static Tween PunchScale(this RectTransform rect, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        rect.Transform.PunchScale(new Vector3(punch, punch, 0), duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the anchored position by up to <paramref name="strength"/> canvas units, about
    /// <paramref name="vibrato"/> jolts per second, fading out when asked; it ends where it started.
    /// </summary>
    public static Tween ShakeAnchorPos(this RectTransform rect, float duration, float strength = 15f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true)
    {
        var start = Vector2.Zero;
        Vector3[] points = [Vector3.Zero];
        return Tweens.Custom(duration,
            () =>
            {
                start = rect.AnchoredPosition;
                points = Oscillation.Shake(new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut, ShakeRandomness.Full, rect.World.Random);
            },
            p =>
            {
                var offset = Oscillation.Sample(points, p);
                var position = start + new Vector2(offset.X, offset.Y);
                rect.AnchoredPosition = snapping ? new Vector2(MathF.Round(position.X), MathF.Round(position.Y)) : position;
            }).SetTarget(rect.Transform).SetEase(Ease.Linear);
    }

    /// <summary>Stops every tween of the rect's object (no completion calls).</summary>
    public static int KillTweens(this RectTransform rect, bool complete = false) => Tweens.Kill(rect.Transform, complete);

    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's own colour alpha (text or image).</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration).SetTarget(graphic);

    /// <summary>Runs the graphic's colour along <paramref name="gradient"/> from its start to its end.</summary>
    public static Tween GradientTo(this Graphic graphic, ColorGradient gradient, float duration) =>
        Tweens.Custom(duration, static () => { }, p => graphic.Color = gradient.Evaluate(p)).SetTarget(graphic);

    public static Tween HorizontalNormalizedPosTo(this ScrollRect scroll, float position, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, position, duration).SetTarget(scroll);

    public static Tween VerticalNormalizedPosTo(this ScrollRect scroll, float position, float duration) =>
        Tweens.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, position, duration).SetTarget(scroll);

    public static Tween NormalizedPosTo(this ScrollRect scroll, Vector2 position, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, position, duration).SetTarget(scroll);
}
