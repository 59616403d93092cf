using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done when its button has been clicked. While it runs the tutorial hand points at the button, and comes back
/// to it whenever another screen took the hand and the button is visible again. Without a button it never starts.
/// </summary>
public sealed class PressButtonObjective : BaseTutorialObjective
{
    internal Button? _targetButton;
    internal Vector3 _buttonHandOffset;
    internal Vector3 _buttonHandRotation;
    internal TutorialHandUI? _tutHand;
    internal bool _wasButtonClicked;

    public override void StartObjective()
    {
        if (_targetButton is null) return;
        _tutHand = Manager()?.GetTutorialHand();
        _targetButton.OnClick.AddListener(OnButtonClicked);
        PlaceHand();
        base.StartObjective();
    }

    public override bool IsObjectiveDone()
    {
        // The panel asks again after the end (from the end's update): an ended objective leaves the hand hidden.
        if (IsObjectiveActive) PlaceHand();
        return _wasButtonClicked;
    }

    public override void HandleObjectiveEnd()
    {
        _targetButton?.OnClick.RemoveListener(OnButtonClicked);
        if (_tutHand.IsAlive()) _tutHand!.DisableTutorialHand();
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() => LocalizedDescription();

    private void OnButtonClicked() => _wasButtonClicked = true;

    private void PlaceHand()
    {
        if (!_tutHand.IsAlive() || _targetButton is not { } button || !button.IsAlive()) return;
        if (_tutHand!.TargetTransform == button.Transform && _tutHand.GameObject.ActiveSelf) return;
        if (!button.GameObject.ActiveInHierarchy) return;
        _tutHand.ShowTutorialHand(button.Transform);
        _tutHand.SetHandFixedPos(_buttonHandOffset);
        _tutHand.SetHandFixedRot(_buttonHandRotation);
    }
}
