using WrenchRunner.Engine;
using WrenchRunner.Shop;

namespace WrenchRunner.Tutorial;

/// <summary>Done while a delivery order is under way.</summary>
public sealed class MakeAnOrderTutorialObjective : BaseTutorialObjective
{
    public override bool IsObjectiveDone() => OrdersManager.Instance.IsAlive() && OrdersManager.Instance.IsAnyOrderActive();

    public override string GetObjectiveDescription() => LocalizedDescription();
}
