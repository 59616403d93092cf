using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.UI;

/// <summary>
/// Shows the on-foot controls of the chosen layout: the standard one (a floating movement stick, looking
/// by dragging the look area) or the alternative one (a second stick for looking). While the player
/// drives both are hidden; the vehicle shows its own controls. Game thread only.
/// </summary>
public sealed class PlayerControllersUI : Component
{
    internal const float SHOWN_Y = 0f;
    internal const float HIDDEN_Y = -500f;
    internal const float SLIDE_SECONDS = 0.5f;

    internal GameObject? _standardControllersGroup;
    internal GameObject? _alternativeControllersGroup;

    protected override void OnCreate() => PlayerInputSystem.e_OnControllerTypeChanged += OnControllerTypeChanged;

    protected override void OnDestroyed() => PlayerInputSystem.e_OnControllerTypeChanged -= OnControllerTypeChanged;

    protected override void OnEnabled() => PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;

    protected override void OnDisabled() => PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;

    /// <summary>Slides the standard group into view (true) or below the screen.</summary>
    public void HandleStandardControllers(bool isEnabled)
    {
        if (_standardControllersGroup?.GetComponent<RectTransform>() is not { } group) return;
        group.KillTweens();
        group.AnchorPosYTo(isEnabled ? SHOWN_Y : HIDDEN_Y, SLIDE_SECONDS);
    }

    private void OnControllerTypeChanged(bool isAlternative)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current)) return;
        _standardControllersGroup?.SetActive(!isAlternative);
        _alternativeControllersGroup?.SetActive(isAlternative);
    }

    private void OnPlayerObjectStateChanged(bool isBodyOn)
    {
        if (!this.IsAlive()) return;
        bool alternative = PlayerInputSystem.Instance.IsAlive() && PlayerInputSystem.Instance.IsAlternativeRotationControllerEnabled;
        _standardControllersGroup?.SetActive(isBodyOn && !alternative);
        _alternativeControllersGroup?.SetActive(isBodyOn && alternative);
    }
}
