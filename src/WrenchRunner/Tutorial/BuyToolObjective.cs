using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Tutorial;

/// <summary>Done while the tool's upgrade level is exactly the target level.</summary>
public sealed class BuyToolObjective : BaseTutorialObjective
{
    internal ToolType _toolType;
    internal int _targetToolLevel;

    public override bool IsObjectiveDone() => PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetToolUpgradeLevel(_toolType) == _targetToolLevel;

    public override string GetObjectiveDescription() => LocalizedDescription();
}
