/*
 * Reacts to static events, listened to only while the component is enabled, and each handler first
 * checks that its world is current. A long click's start swaps the standard crosshair for the
 * ring, and its finish swaps them back. The player-object event switches their container
 * separately.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;

namespace WrenchRunner.UI;

/// <summary>The crosshair; during a long click it becomes a ring that fills and changes colour over the hold's time. Game thread only.</summary>
public sealed class PlayerCrosshairUI : Component
{
    internal GameObject? _crosshairsContainer;
    /// <summary>
    /// White to white, so the ring shows no colour change until another gradient is set.
    /// </summary>
    internal ColorGradient _filledCrosshairGradient = ColorGradient.Between(Color.White, Color.White);
    internal Image? _filledCrosshair;
    internal GameObject? _standardCrosshair;

    protected override void OnEnabled()
    {
        InteractionButtonUI.e_OnLongClickStarted += OnLongClickStarted;
        InteractionButtonUI.e_OnLongClickFinished += OnLongClickFinished;
        PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;
    }

    protected override void OnDisabled()
    {
        // Static events keep their subscribers, so without this a re-enabled crosshair would
        // handle each event twice.
        InteractionButtonUI.e_OnLongClickStarted -= OnLongClickStarted;
        InteractionButtonUI.e_OnLongClickFinished -= OnLongClickFinished;
        PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;
    }

    private void OnLongClickStarted(float longClickTime)
    {
        if (!IsInLiveWorld()) return;
        _standardCrosshair?.SetActive(false);
        if (_filledCrosshair is not { } ring) return;
        ring.GameObject.SetActive(true);
        // The finish handler only hides the ring, so tweens of an earlier hold could still drive
        // it against the new ones.
        Tweens.Kill(ring);
        ring.FillAmount = 0f;
        ring.GradientTo(_filledCrosshairGradient, longClickTime).SetEase(Ease.Linear).OnComplete(() => Tweens.Kill(ring));
        // Linear easing keeps the fill equal to the elapsed share: a 2 s hold is half full after 1
        // s.
        ring.FillTo(1f, longClickTime).SetEase(Ease.Linear).OnComplete(() => Tweens.Kill(ring));
    }

    private void OnLongClickFinished()
    {
        if (!IsInLiveWorld()) return;
        _standardCrosshair?.SetActive(true);
        _filledCrosshair?.GameObject.SetActive(false);
    }

    private void OnPlayerObjectStateChanged(bool isEnabled)
    {
        if (IsInLiveWorld()) _crosshairsContainer?.SetActive(isEnabled);
    }

    /// <summary>Static events outlive a closed world (tests open many); its crosshair must not answer them.</summary>
    private bool IsInLiveWorld() => ReferenceEquals(World, Engine.World.Current);
}
