using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Player;

/// <summary>
/// Plays the hand tool that matches the action the player just performed, and stops it when the
/// action button reports the end of its long click. A press whose hold has already ended by the time
/// the press is reported (a hold the target refused at once, or an action with no hold time such as
/// the lock pick) would leave an endless tool moving with nothing to stop it: a refused hold shows no
/// tool, and a press without a running hold plays its tool for <see cref="ONE_SHOT_SECONDS"/>. Tools
/// that end their own play (the crowbar's strike, the hacking device) are left to it. Calls arrive
/// from the action buttons at frame step 1.
/// </summary>
public sealed class PlayerToolHandler : Component
{
    /// <summary>How long a tool plays for a press without a hold.</summary>
    internal const float ONE_SHOT_SECONDS = 0.6f;

    internal Transform? _toolsContainer;
    private readonly List<ITool> _tools;
    private ITool? _currentTool;

    private bool _isHoldRunning;
    private bool _holdStartedInPress;
    private float _pressHoldSeconds;
    private RoutineHandle? _oneShotRoutine;

    public PlayerToolHandler() => _tools = new List<ITool>();

    internal IReadOnlyList<ITool> Tools => _tools;

    internal ITool? CurrentTool => _currentTool;

    /// <summary>Collects the tools of the container's direct children, in order.</summary>
    protected override void OnCreate()
    {
        _tools.Clear();
        if (_toolsContainer is null) return;
        foreach (var child in _toolsContainer.Children)
        {
            if (child.GameObject.GetComponent<ITool>() is { } tool) _tools.Add(tool);
        }
    }

    protected override void OnEnabled()
    {
        InteractionButtonUI.e_OnInteractionPerformed += OnInteractionPerformed;
        InteractionButtonUI.e_OnLongClickStarted += OnLongClickStarted;
        InteractionButtonUI.e_OnLongClickFinished += OnLongClickFinished;
    }

    protected override void OnDisabled()
    {
        InteractionButtonUI.e_OnInteractionPerformed -= OnInteractionPerformed;
        InteractionButtonUI.e_OnLongClickStarted -= OnLongClickStarted;
        InteractionButtonUI.e_OnLongClickFinished -= OnLongClickFinished;
        _isHoldRunning = false;
        _holdStartedInPress = false;
        // Switched off with the body (getting into a vehicle) the routine that would end a short play
        // dies, and the tool's tweens would go on: put the tool away, so it is not back, still moving,
        // when the player gets out.
        if (IsLive && !GameObject.IsDestroying) StopCurrentToolAnimation();
    }

    /// <summary>
    /// The first tool of the container whose action is <paramref name="interactionActionType"/> becomes
    /// the current tool and plays; with none, nothing happens and the current tool stays. The tool that
    /// was current before is not stopped.
    /// </summary>
    public void PlayToolAnimation(InteractionActionType interactionActionType)
    {
        var tool = FindTool(interactionActionType);
        if (tool is null) return;
        _currentTool = tool;
        tool.PlayToolAnimation();
    }

    /// <summary>Stops the current tool, when there is one.</summary>
    public void StopCurrentToolAnimation()
    {
        if (_currentTool is null) return;
        _currentTool.StopToolAnimation();
        _currentTool = null;
    }

    private ITool? FindTool(InteractionActionType interactionActionType)
    {
        foreach (var tool in _tools)
        {
            if (tool.GetToolActionType() == interactionActionType) return tool;
        }
        return null;
    }

    /// <summary>Static events outlive a closed world (tests open many); only the live world's player answers.</summary>
    private bool IsLive => ReferenceEquals(World, Engine.World.Current);

    private void OnLongClickStarted(float seconds)
    {
        if (!IsLive) return;
        _isHoldRunning = true;
        _holdStartedInPress = true;
        _pressHoldSeconds = seconds;
    }

    private void OnLongClickFinished()
    {
        if (!IsLive) return;
        _isHoldRunning = false;
        StopCurrentToolAnimation();
    }

    private void OnInteractionPerformed(IInteractable interactable, InteractionActionType interactionActionType)
    {
        if (!IsLive) return;
        bool holdStarted = _holdStartedInPress;
        _holdStartedInPress = false;
        // The press began a hold that already ended: the target refused it, so no tool works.
        if (holdStarted && !_isHoldRunning && _pressHoldSeconds > 0f) return;
        PlayToolAnimation(interactionActionType);
        if (_isHoldRunning || FindTool(interactionActionType) is not { } tool) return;
        if (tool is HandTool { EndsItself: true }) return;
        StopRoutine(_oneShotRoutine);
        _oneShotRoutine = StartRoutine(OneShot(tool));
    }

    private IEnumerator OneShot(ITool tool)
    {
        yield return new WaitSeconds(ONE_SHOT_SECONDS);
        if (ReferenceEquals(_currentTool, tool) && !_isHoldRunning) StopCurrentToolAnimation();
    }
}
