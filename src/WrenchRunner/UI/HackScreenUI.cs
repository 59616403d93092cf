using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;

namespace WrenchRunner.UI;

/// <summary>
/// The hack overlay: shown while a hacking game runs, with one heart per life of the player's dot and
/// the step button that moves the dot. A game's start shows every heart again; each death of the dot
/// shrinks the last visible heart away in 0.2 s; the game's end hides the overlay. Events of another
/// world are ignored. Game thread only.
/// </summary>
public sealed class HackScreenUI : Component
{
    internal const float HEART_HIDE_SECONDS = 0.2f;

    internal RectTransform[] _hearts = Array.Empty<RectTransform>();
    internal GameObject? _hackUiObject;
    internal int _livesLeft;

    /// <summary>The device whose game the step button plays.</summary>
    internal HackTool? _hackTool;

    protected override void OnEnabled()
    {
        HackTool.e_OnHackMinigameStateChanged += OnHackMinigameStateChanged;
        HackToolDot.e_OnPlayerDied += OnPlayerDied;
    }

    protected override void OnDisabled()
    {
        HackTool.e_OnHackMinigameStateChanged -= OnHackMinigameStateChanged;
        HackToolDot.e_OnPlayerDied -= OnPlayerDied;
    }

    /// <summary>The step button: one step of the player's dot.</summary>
    public void OnStepClicked()
    {
        if (_hackTool.IsAlive()) _hackTool!.MovePlayer();
    }

    private void OnHackMinigameStateChanged(HackMinigameState state)
    {
        if (!IsInLiveWorld()) return;
        if (state == HackMinigameState.Started)
        {
            _hackUiObject?.SetActive(true);
            _livesLeft = HackTool.LIVES;
            foreach (var heart in _hearts)
            {
                Tweens.Kill(heart.Transform);
                heart.LocalScale = new System.Numerics.Vector2(1f);
            }
            return;
        }
        _hackUiObject?.SetActive(false);
    }

    private void OnPlayerDied()
    {
        if (!IsInLiveWorld() || _livesLeft <= 0) return;
        // A scene with fewer hearts than lives shows what it has and still counts every life.
        int index = _livesLeft - 1;
        _livesLeft--;
        if (index >= _hearts.Length) return;
        var heart = _hearts[index].Transform;
        heart.ScaleTo(0f, HEART_HIDE_SECONDS).OnComplete(() => Tweens.Kill(heart));
    }

    private bool IsInLiveWorld() => ReferenceEquals(World, Engine.World.Current);
}
