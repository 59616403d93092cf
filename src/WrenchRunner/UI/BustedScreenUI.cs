/*
 * Runs one bust from the heist state event to the player's move. OnHeistStateChanged filters the
 * event, ResetScreen puts the elements back into their hidden start pose, and Play chains tweens
 * whose last callback calls MoveToJail. That picks SendToJail or SendBackInTutorial by objective
 * id and hands it to LoadingSystem, or runs it directly when there is none. Both moves call
 * ResetScreen, which clears _isMovingToJail; until then further busts are ignored, so a new way
 * out must call it too.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The screen of a bust: prison bars slam down over a darkened view with a shaking "busted" stamp, then
/// the loading cover takes the player to the jail (from objective 6) or, earlier in the tutorial, back
/// to the start without a jail. A bust while the player is already caught shows nothing. Game thread only.
/// </summary>
public sealed class BustedScreenUI : Component
{
    public const int JAIL_OBJECTIVE_ID = 6;
    internal const float ANIMATION_SECONDS = 0.25f;
    internal const float ELEMENT_DELAY_SECONDS = 0.12f;
    internal const float BARS_START_SCALE = 2f;
    internal const float SHAKE_SECONDS = 1f;
    internal const float JAIL_FADE_SPEED = 3f;
    internal const float JAIL_FADE_OUT_DELAY = 1f;
    internal const float TUTORIAL_FADE_SPEED = 1f;

    internal CanvasGroup? _bustedBgCanvasGroup;
    internal CanvasGroup? _bustedBarsCanvasGroup;
    internal CanvasGroup? _bustedElement;
    internal RectTransform? _screenElementsContainer;
    internal bool _isMovingToJail;

    /// <summary>True from a bust's animation until the move it ends in has run.</summary>
    internal bool IsShowing { get; private set; }

    protected override void OnEnabled() => HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;

    protected override void OnDisabled() => HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;

    protected override void OnStart() => ResetScreen();

    private void OnHeistStateChanged(HeistStateType state)
    {
        // The event is static and reaches the screens of other worlds as well; only the one in the
        // current world reacts.
        if (state != HeistStateType.PlayerBusted || !ReferenceEquals(World, Engine.World.Current)) return;
        // The caught flag is read at the moment of the event, so the screen plays only if the flag
        // is still false then.
        if (!HeistManager.Instance.IsAlive() || HeistManager.Instance.WasPlayerCatched || _isMovingToJail) return;
        ResetScreen();
        Play();
    }

    private void ResetScreen()
    {
        // Tweens go first, otherwise one still running would overwrite the start values set below.
        KillAll();
        if (_bustedBgCanvasGroup is { } background)
        {
            background.Alpha = 0f;
            background.BlocksRaycasts = false;
        }
        if (_bustedBarsCanvasGroup is not null) _bustedBarsCanvasGroup.Alpha = 0f;
        if (_screenElementsContainer is not null) _screenElementsContainer.LocalScale = new System.Numerics.Vector2(BARS_START_SCALE);
        if (_bustedElement is { } element)
        {
            element.Alpha = 0f;
            if (element.GetComponent<RectTransform>() is { } rect) rect.LocalScale = System.Numerics.Vector2.Zero;
        }
        _isMovingToJail = false;
        IsShowing = false;
    }

    private void Play()
    {
        IsShowing = true;
        if (_bustedBgCanvasGroup is { } background)
        {
            // Input is blocked from the first frame, not from the end of the fade, so taps cannot
            // reach the UI underneath meanwhile.
            background.BlocksRaycasts = true;
            background.FadeTo(1f, ANIMATION_SECONDS);
        }
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlaySFX(SoundType.PrisonBars, false, 0f);
        _bustedBarsCanvasGroup?.FadeTo(1f, ANIMATION_SECONDS);
        if (_screenElementsContainer is { } container)
        {
            container.ScaleTo(1f, ANIMATION_SECONDS).SetEase(Ease.Linear).OnComplete(() => container.KillTweens());
        }
        var elementRect = _bustedElement?.GetComponent<RectTransform>();
        _bustedElement?.FadeTo(1f, ANIMATION_SECONDS);
        // The move hangs on the stamp's tween chain, so without a stamp rect it has to be started
        // here or the bust would never end.
        if (elementRect is null)
        {
            MoveToJail();
            return;
        }
        // The stamp waits 0.12 s, grows for 0.25 s and shakes for 1 s, so the move starts about
        // 1.37 s after the bust.
        elementRect.ScaleTo(1f, ANIMATION_SECONDS).SetDelay(ELEMENT_DELAY_SECONDS).OnComplete(() =>
            elementRect.ShakeAnchorPos(SHAKE_SECONDS, 15f, 10, 90f, false, true).OnComplete(() =>
            {
                MoveToJail();
                KillAll();
            }));
    }

    private void MoveToJail()
    {
        if (_isMovingToJail) return;
        _isMovingToJail = true;
        // Objective 5 goes back in the tutorial, 6 goes to jail. With no tutorial manager the id
        // reads 0, so SendBackInTutorial runs and just lets the player go.
        bool toJail = CurrentObjectiveId() >= JAIL_OBJECTIVE_ID;
        Action action = toJail ? SendToJail : SendBackInTutorial;
        if (!LoadingSystem.Instance.IsAlive())
        {
            action();
            return;
        }
        if (toJail) LoadingSystem.Instance.HandleLoad(action, "", JAIL_FADE_SPEED, JAIL_FADE_OUT_DELAY, false);
        else LoadingSystem.Instance.HandleLoad(action, "", TUTORIAL_FADE_SPEED, 0f, false);
    }

    private void SendToJail()
    {
        if (EnvironmentManager.Instance.IsAlive() && EnvironmentManager.Instance.TryGetBuildingByType(BuildingType.Jail, out var building) && building is JailBuilding jail)
        {
            jail.MovePlayerToJail();
        }
        else
        {
            // Without a jail the player would stay caught for good and no heist could ever start again.
            Log.Error("[BUSTED SCREEN]: no jail is registered; the player is let go where they stand.");
            if (HeistManager.Instance.IsAlive()) HeistManager.Instance.ResetPlayerCatchedFlag();
        }
        // The screen is cleared only after the player has been moved, which also lets the next
        // bust play.
        ResetScreen();
    }

    private void SendBackInTutorial()
    {
        ResetScreen();
        if (TutorialManager.Instance.IsAlive()) TutorialManager.Instance.HandleStep5Busted();
        else if (HeistManager.Instance.IsAlive()) HeistManager.Instance.ResetPlayerCatchedFlag();
    }

    /// <summary>
    /// Fades run on the canvas groups while scale and shake run on the rects, so the stamp needs
    /// both of its targets killed.
    /// </summary>
    private void KillAll()
    {
        if (_bustedBgCanvasGroup is not null) Tweens.Kill(_bustedBgCanvasGroup);
        if (_bustedBarsCanvasGroup is not null) Tweens.Kill(_bustedBarsCanvasGroup);
        if (_bustedElement is not null)
        {
            Tweens.Kill(_bustedElement);
            _bustedElement.GetComponent<RectTransform>()?.KillTweens();
        }
        _screenElementsContainer?.KillTweens();
    }

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
}
