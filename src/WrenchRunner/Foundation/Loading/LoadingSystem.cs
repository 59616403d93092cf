using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>
/// A full-screen cover with an optional text, shown while the game does something the player should
/// not watch: it fades in, runs the caller's action while covered, waits and fades out, all by linear
/// tweens of the cover's opacity. A call made while an earlier one is still running takes the cover
/// over: the earlier chain's tweens stop, and an action of it that has not run yet runs when the new
/// fade-in completes, before the new action, so no caller's action is dropped. Game thread only.
/// </summary>
public sealed class LoadingSystem : Singleton<LoadingSystem>
{
    public const string CONTINUE_KEY = "ui_continue";

    internal GameObject? _loadingCanvasObject;
    internal CanvasGroup? _loadingCanvasGroup;
    internal Button? _continueButton;
    internal Text? _loadingText;

    private Action? _actionAfterFade;
    private float _fadeSpeed;
    private float _fadeOutDelay;
    private readonly List<Action> _pendingActions = new();
    private int _chain;

    /// <summary>
    /// Shows the cover with <paramref name="loadingText"/>, fades it in over <paramref name="fadeSpeed"/>
    /// seconds (at once with <paramref name="instantFadeIn"/>), runs <paramref name="actionAfterFade"/>,
    /// then fades out over <paramref name="fadeSpeed"/> seconds after <paramref name="fadeOutDelay"/> seconds.
    /// Without a cover object nothing happens and the action does not run.
    /// </summary>
    public void HandleLoad(Action? actionAfterFade, string loadingText, float fadeSpeed, float fadeOutDelay, bool instantFadeIn)
    {
        if (!BeginChain(actionAfterFade, loadingText, out int chain)) return;
        FadeIn(fadeSpeed, instantFadeIn, () =>
        {
            RunPendingActions();
            FadeOut(chain, fadeSpeed, fadeOutDelay);
        });
    }

    /// <summary>Like <see cref="HandleLoad"/>, but after the fade-in and the action the cover stays and shows the continue button.</summary>
    public void HandleLoadWithContinueButton(Action? actionAfterFade, string loadingText, float fadeSpeed, float fadeOutDelay, bool instantFadeIn)
    {
        if (!BeginChain(actionAfterFade, loadingText, out _)) return;
        _actionAfterFade = actionAfterFade;
        _fadeSpeed = fadeSpeed;
        _fadeOutDelay = fadeOutDelay;
        FadeIn(fadeSpeed, instantFadeIn, () =>
        {
            RunPendingActions();
            if (_continueButton is null) return;
            if (_continueButton.GetComponentInChildren<Text>(includeInactive: true) is { } label && LocalizationSystem.Instance.IsAlive())
            {
                label.Value = LocalizationSystem.Instance.GetLocalizedString(CONTINUE_KEY);
            }
            _continueButton.GameObject.SetActive(true);
        });
    }

    /// <summary>The continue button's handler: hides the button and fades the cover out with the stored speed and delay.</summary>
    public void OnContinueButtonClicked()
    {
        if (_continueButton is not null) _continueButton.GameObject.SetActive(false);
        _actionAfterFade = null;
        FadeOut(_chain, _fadeSpeed, _fadeOutDelay);
    }

    /// <summary>The opacity of the cover (0 when there is none), for tests and the screenshot check.</summary>
    internal float CoverAlpha => _loadingCanvasObject is { ActiveInHierarchy: true } && _loadingCanvasGroup is not null ? _loadingCanvasGroup.Alpha : 0f;

    private bool BeginChain(Action? action, string loadingText, out int chain)
    {
        chain = 0;
        if (_loadingCanvasObject is null)
        {
            Log.Error("[LOADING SYSTEM]: no cover object is set; the load is not shown and its action does not run.");
            return false;
        }
        if (_loadingCanvasGroup is not null) Tweens.Kill(_loadingCanvasGroup);
        if (action is not null) _pendingActions.Add(action);
        chain = ++_chain;
        if (_loadingText is not null) _loadingText.Value = loadingText ?? "";
        if (_continueButton is not null) _continueButton.GameObject.SetActive(false);
        _loadingCanvasObject.SetActive(true);
        return true;
    }

    private void FadeIn(float duration, bool instant, Action completed)
    {
        var group = _loadingCanvasGroup;
        if (group is null)
        {
            completed();
            return;
        }
        if (instant) group.Alpha = 1f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, instant ? 0f : duration)
            .SetEase(Ease.Linear)
            .SetTarget(group)
            .OnComplete(completed);
    }

    private void FadeOut(int chain, float duration, float delay)
    {
        var group = _loadingCanvasGroup;
        if (group is null)
        {
            Hide(chain);
            return;
        }
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, duration)
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetTarget(group)
            .OnComplete(() => Hide(chain));
    }

    private void Hide(int chain)
    {
        if (chain != _chain) return;
        _loadingCanvasObject?.SetActive(false);
        if (_loadingCanvasGroup is not null) Tweens.Kill(_loadingCanvasGroup);
    }

    private void RunPendingActions()
    {
        var actions = _pendingActions.ToArray();
        _pendingActions.Clear();
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[LOADING SYSTEM]: the action run under the cover failed");
            }
        }
    }
}
