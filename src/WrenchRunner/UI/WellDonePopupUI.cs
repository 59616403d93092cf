/*
 * Plays a self-closing celebration animation whenever the component is enabled. OnEnabled first
 * has ResetPopup restore the starting pose, then queues the fade, thumb, text and closing tweens
 * together, so their delays set the order. PlayBurst runs when the thumb has finished growing, and
 * the closing punch chains into a shrink that resets and deactivates the object. A missing
 * optional reference skips only its own step.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// The popup that celebrates a finished tutorial objective. Every activation plays it from the start: fade in,
/// the thumb pops up with a burst, the text slides in, and after 2.25 s it punches, shrinks and deactivates
/// itself. Game thread only.
/// </summary>
public sealed class WellDonePopupUI : Component
{
    internal const float FADE_SECONDS = 0.2f;
    internal const float THUMB_DELAY = 0.15f;
    internal const float THUMB_SECONDS = 0.25f;
    internal const float PUNCH_SECONDS = 0.15f;
    /// <summary>
    /// Equals THUMB_DELAY + THUMB_SECONDS (0.15 + 0.25 = 0.4 s), so the text starts to move just as
    /// the thumb reaches full size.
    /// </summary>
    internal const float TEXT_DELAY = 0.4f;
    internal const float TEXT_SECONDS = 0.2f;
    /// <summary>
    /// Counted from activation. The punch and the shrink follow it, so the object deactivates at
    /// about 2.25 + 0.15 + 0.15 = 2.55 s.
    /// </summary>
    internal const float CLOSE_AT = 2.25f;
    internal const float SHRINK_SECONDS = 0.15f;
    internal static readonly Vector2 TextStart = new(-900f, 0f);
    internal static readonly Vector2 TextEnd = new(115f, 0f);

    internal CanvasGroup? _mainCanvasGroup;
    internal RectTransform? _thumbImage;
    internal RectTransform? _taskCompletedText;

    /// <summary>The burst behind the thumb: a ring that widens and fades.</summary>
    internal Image? _thumbParticles;

    protected override void OnEnabled()
    {
        ResetPopup();
        var popup = Transform;
        if (_mainCanvasGroup is { } group) group.FadeTo(1f, FADE_SECONDS).SetEase(Ease.Linear);
        if (_thumbImage is { } thumb)
        {
            thumb.ScaleTo(1f, THUMB_SECONDS).SetEase(Ease.Linear).SetDelay(THUMB_DELAY).OnComplete(() =>
            {
                thumb.PunchScale(0.15f, PUNCH_SECONDS, 10, 1f);
                PlayBurst();
            });
        }
        _taskCompletedText?.AnchorPosTo(TextEnd, TEXT_SECONDS).SetDelay(TEXT_DELAY);
        popup.PunchScale(new Vector3(0.1f), PUNCH_SECONDS, 10, 1f).SetDelay(CLOSE_AT).OnComplete(() =>
            popup.ScaleTo(0f, SHRINK_SECONDS).OnComplete(() =>
            {
                ResetPopup();
                GameObject.SetActive(false);
            }));
    }

    private void ResetPopup()
    {
        if (_mainCanvasGroup is { } group)
        {
            Tweens.Kill(group);
            group.Alpha = 0f;
        }
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        if (_thumbImage is { } thumb)
        {
            thumb.KillTweens();
            thumb.LocalScale = Vector2.Zero;
        }
        if (_taskCompletedText is { } text)
        {
            text.KillTweens();
            text.AnchoredPosition = TextStart;
        }
        if (_thumbParticles is { } burst)
        {
            // The fade runs on the image and the widening on its transform, so each target needs
            // its own kill.
            Tweens.Kill(burst);
            Tweens.Kill(burst.Transform);
            burst.GameObject.SetActive(false);
        }
    }

    private void PlayBurst()
    {
        if (_thumbParticles is not { } burst) return;
        burst.GameObject.SetActive(true);
        burst.Transform.LocalScale = new Vector3(0.6f);
        // The previous fade ended at alpha 0, so a replayed ring would stay invisible without
        // this; the tint is kept.
        burst.Color = new Color(burst.Color.R, burst.Color.G, burst.Color.B, 1f);
        burst.Transform.ScaleTo(1.7f, 0.45f);
        burst.FadeTo(0f, 0.45f).OnComplete(() => burst.GameObject.SetActive(false));
    }
}
