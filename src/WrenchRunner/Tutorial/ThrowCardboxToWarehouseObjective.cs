using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done once fewer cardboard boxes are in the world than the most there were since it started (one was thrown away
/// or put back into the storage). Boxes that arrive meanwhile raise that mark: a delivery's boxes are made over the
/// frames after the order ends, so a plain "the count differs" would end the objective with nothing thrown.
/// </summary>
public sealed class ThrowCardboxToWarehouseObjective : BaseTutorialObjective
{
    internal int _currentCardboxesCount;

    public override void StartObjective()
    {
        _currentCardboxesCount = CardboxManager.Instance.IsAlive() ? CardboxManager.Instance.GetCardboxesCount() : 0;
        base.StartObjective();
    }

    public override bool IsObjectiveDone()
    {
        if (!CardboxManager.Instance.IsAlive()) return false;
        int count = CardboxManager.Instance.GetCardboxesCount();
        if (count > _currentCardboxesCount) _currentCardboxesCount = count;
        return count < _currentCardboxesCount;
    }

    public override string GetObjectiveDescription() => LocalizedDescription();
}
