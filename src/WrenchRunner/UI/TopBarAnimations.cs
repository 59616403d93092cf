using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>The slides shared by the heist and observation bars and by the buttons that slide in beside them.</summary>
internal static class TopBarAnimations
{
    internal const float SHOWN_Y = -225f;
    internal const float OVERSHOOT_Y = -175f;
    internal const float HIDDEN_Y = 250f;
    internal const float PULSE_SCALE = 1.05f;
    internal const float BUTTON_SHOWN_Y = 50f;
    internal const float BUTTON_HIDDEN_Y = -400f;
    internal const float BUTTON_ALTERNATIVE_X = 400f;

    /// <summary>Slides the bar down into view and pulses it without end.</summary>
    public static void ShowBar(RectTransform bar)
    {
        bar.KillTweens();
        bar.LocalScale = System.Numerics.Vector2.One;
        bar.AnchorPosYTo(SHOWN_Y, 0.25f);
        bar.ScaleTo(PULSE_SCALE, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Dips the bar a little, then slides it up out of view.</summary>
    public static void HideBar(RectTransform bar)
    {
        bar.KillTweens();
        bar.AnchorPosYTo(OVERSHOOT_Y, 0.15f).OnComplete(() =>
            bar.AnchorPosYTo(HIDDEN_Y, 0.1f).OnComplete(() => bar.KillTweens()));
    }

    /// <summary>Slides a button up into view (beside the alternative rotation stick when that is on) or down out of it.</summary>
    public static void SlideButton(RectTransform button, bool show)
    {
        button.KillTweens();
        bool alternative = PlayerInputSystem.Instance.IsAlive() && PlayerInputSystem.Instance.IsAlternativeRotationControllerEnabled;
        button.AnchorPosXTo(show && alternative ? BUTTON_ALTERNATIVE_X : 0f, 0.25f);
        button.AnchorPosYTo(show ? BUTTON_SHOWN_Y : BUTTON_HIDDEN_Y, 0.25f).OnComplete(() => button.KillTweens());
    }

    /// <summary>The text of a localisation key, or the key itself without the localisation service.</summary>
    public static string Localized(string key) => LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(key) : key;
}
