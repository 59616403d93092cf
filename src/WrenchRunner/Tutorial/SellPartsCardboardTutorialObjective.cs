using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>Done once the number of parts boxes in the world differs from the number when it started.</summary>
public sealed class SellPartsCardboardTutorialObjective : BaseTutorialObjective
{
    internal int _basePartsCardboxesCount;

    public override void StartObjective()
    {
        _basePartsCardboxesCount = CardboxManager.Instance.IsAlive() ? CardboxManager.Instance.GetPartsCardboxesCount() : 0;
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => CardboxManager.Instance.IsAlive() && CardboxManager.Instance.GetPartsCardboxesCount() != _basePartsCardboxesCount;

    public override string GetObjectiveDescription() => LocalizedDescription();
}
