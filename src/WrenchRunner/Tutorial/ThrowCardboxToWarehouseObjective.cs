using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>Done once the number of cardboard boxes in the world differs from the number when it started (one was thrown away or put back into the storage).</summary>
public sealed class ThrowCardboxToWarehouseObjective : BaseTutorialObjective
{
    internal int _currentCardboxesCount;

    public override void StartObjective()
    {
        _currentCardboxesCount = CardboxManager.Instance.IsAlive() ? CardboxManager.Instance.GetCardboxesCount() : 0;
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => CardboxManager.Instance.IsAlive() && CardboxManager.Instance.GetCardboxesCount() != _currentCardboxesCount;

    public override string GetObjectiveDescription() => LocalizedDescription();
}
