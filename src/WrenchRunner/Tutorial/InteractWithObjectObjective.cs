using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done when the last action performed through an action button was <see cref="_interactionActionType"/> on
/// an object of exactly the class named <see cref="_objectToInteractTypeName"/> (a subclass does not count).
/// It can outline the first such object under its parent and point the 3D arrow or the task arrow at it.
/// A name that names no interactable class leaves the objective impossible and marks nothing.
/// </summary>
public sealed class InteractWithObjectObjective : BaseTutorialObjective
{
    internal static readonly Vector3 ArrowOffset = new(0f, 0.8f, 0f);
    internal static readonly Vector3 ArrowTargetOffset = new(0f, 0.7f, 0f);
    internal static readonly Vector3 ArrowScale = new(0.45f);

    internal InteractionActionType _interactionActionType;
    internal Transform? _objectParent;
    internal bool _objectMustBeEnabled;
    internal bool _tryOutlineObject;
    internal bool _enableObjectArrow;
    internal bool _enableTaskArrow;
    internal string _objectToInteractParentName = string.Empty;
    internal string _objectToInteractTypeName = string.Empty;
    internal bool _interactedWithTargetObject;
    internal bool _isArrowActive;

    public override void StartObjective()
    {
        InteractionButtonUI.e_OnInteractionPerformed += OnInteractionPerformed;
        base.StartObjective();
        if (!_tryOutlineObject) return;
        if (InteractableTypes.Find(_objectToInteractTypeName) is not { } type) return;
        var root = _objectParent;
        if (root is not null && !string.IsNullOrEmpty(_objectToInteractParentName)) root = root.Find(_objectToInteractParentName);
        if (root is not null && root.GameObject.IsAlive())
        {
            var target = root.GameObject.GetComponentsInChildren<Component>()
                .FirstOrDefault(c => type.IsInstanceOfType(c) && (!_objectMustBeEnabled || c.GameObject.ActiveSelf));
            if (target is not null)
            {
                if (_enableObjectArrow && !_isArrowActive) ShowArrowAbove(target.Transform.Position);
                AddOutline(target.GameObject);
            }
        }
        if (_enableTaskArrow && _objectParent is not null && TaskArrow() is { } arrow) TaskTutorialSupport.ShowTaskArrow(arrow, _objectParent.Position);
    }

    public override bool IsObjectiveDone() => _interactedWithTargetObject;

    public override void HandleObjectiveEnd()
    {
        InteractionButtonUI.e_OnInteractionPerformed -= OnInteractionPerformed;
        if (_enableTaskArrow) TaskArrow()?.HandleArrow(false);
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() => LocalizedDescription();

    private void ShowArrowAbove(Vector3 position)
    {
        if (Manager()?.GetTutorial3dArrow() is not { } arrow || !arrow.IsAlive()) return;
        _isArrowActive = true;
        arrow.EnableTutorialArrow(position + ArrowOffset, position + ArrowTargetOffset, Vector3.Zero, ArrowScale);
    }

    private void OnInteractionPerformed(IInteractable target, InteractionActionType actionType)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current)) return;
        var type = InteractableTypes.Find(_objectToInteractTypeName);
        _interactedWithTargetObject = type is not null && target?.GetType() == type && actionType == _interactionActionType;
    }

    /// <summary>The task manager's arrow of this world, if there is one.</summary>
    private TaskArrowPointer? TaskArrow() =>
        TasksManager.Instance is { } tasks && tasks.IsAlive() && ReferenceEquals(tasks.World, World) && tasks.GetTaskArrowPointer() is { } arrow && arrow.IsAlive() ? arrow : null;
}
