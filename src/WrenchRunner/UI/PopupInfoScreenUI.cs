using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// One short message line shown for a few seconds (refusals at vehicle parts and shelves, the arrest
/// notice). A new message replaces the shown one and restarts its time. Game thread only; the screen's
/// own object stays active, only the popup rectangle is switched.
/// </summary>
public sealed class PopupInfoScreenUI : Component
{
    internal const float DEFAULT_POPUP_TIMEOUT = 2.5f;
    internal const float TEXT_PUNCH = 0.1f;
    internal const float TEXT_PUNCH_SECONDS = 0.1f;

    internal GameObject? _popupObject;
    internal Text? _popupText;

    private RoutineHandle? _hideRoutine;

    /// <summary>Shows <paramref name="popupText"/> (already localised) for <paramref name="popupTimeout"/> scaled seconds.</summary>
    public void ShowPopup(string popupText, float popupTimeout = DEFAULT_POPUP_TIMEOUT)
    {
        StopRoutine(_hideRoutine);
        if (_popupText is not null)
        {
            var textTransform = _popupText.Transform;
            Tweens.Restart(textTransform);
            Tweens.Kill(textTransform);
            _popupText.RectTransform.PunchScale(TEXT_PUNCH, TEXT_PUNCH_SECONDS, 10, 1f).OnComplete(() => Tweens.Kill(textTransform));
            _popupText.Value = popupText;
        }
        _hideRoutine = StartRoutine(ShowAndHide(popupTimeout));
    }

    /// <summary>The text shown now, or null while the line is hidden.</summary>
    internal string? ShownText => _popupObject is { ActiveSelf: true } && _popupText is not null ? _popupText.Value : null;

    private IEnumerator ShowAndHide(float popupTimeout)
    {
        if (_popupObject is null) yield break;
        _popupObject.SetActive(true);
        if (_popupObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        yield return new WaitSeconds(popupTimeout);
        _popupObject.SetActive(false);
    }
}
