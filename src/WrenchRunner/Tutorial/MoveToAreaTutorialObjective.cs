using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done once the player (on foot or driving) is within <see cref="_minDistanceToComplete"/> of
/// <see cref="_movePos"/>. Its own direction arrow points there; with a fast-travel button the tutorial hand
/// points at that button until it is clicked.
/// </summary>
public sealed class MoveToAreaTutorialObjective : BaseTutorialObjective
{
    internal TaskArrowPointer? _taskArrowPointer;
    internal AnimatedButton? _fastTravelButton;
    internal Vector3 _fastTravelHandPos;
    internal Vector3 _movePos;
    internal float _minDistanceToComplete = 3f;

    public override void StartObjective()
    {
        if (_taskArrowPointer.IsAlive())
        {
            _taskArrowPointer!.SetArrowTarget(_movePos);
            _taskArrowPointer.HandleArrow(true);
        }
        if (_fastTravelButton is { } button && button.IsAlive())
        {
            button.OnClick.AddListener(OnFastTravelClicked);
            if (Manager()?.GetTutorialHand() is { } hand && hand.IsAlive())
            {
                hand.ShowTutorialHand(button.Transform);
                hand.SetHandFixedPos(_fastTravelHandPos);
            }
        }
        base.StartObjective();
    }

    public override bool IsObjectiveDone() =>
        PlayerManager.Instance.IsAlive() && Vector3.Distance(PlayerManager.Instance.GetPlayerPosition(), _movePos) <= _minDistanceToComplete;

    public override void HandleObjectiveEnd()
    {
        if (_taskArrowPointer.IsAlive()) _taskArrowPointer!.HandleArrow(false);
        _fastTravelButton?.OnClick.RemoveListener(OnFastTravelClicked);
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() => LocalizedDescription();

    private void OnFastTravelClicked()
    {
        if (Manager()?.GetTutorialHand() is { } hand && hand.IsAlive()) hand.DisableTutorialHand();
    }
}
