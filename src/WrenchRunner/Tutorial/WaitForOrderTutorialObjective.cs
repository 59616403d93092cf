/*
 * Latches a flag when OrdersManager reports a finished order; the done check only reads that flag,
 * so an order counts only if it finishes between StartObjective and HandleObjectiveEnd, and no
 * method here clears the flag again.
 */
using WrenchRunner.Shop;

namespace WrenchRunner.Tutorial;

/// <summary>Done once a delivery order has arrived while the objective ran.</summary>
public sealed class WaitForOrderTutorialObjective : BaseTutorialObjective
{
    internal bool _isDone;

    public override void StartObjective()
    {
        OrdersManager.e_OnOrderFinished += OnOrderFinished;
        base.StartObjective();
    }

    public override void HandleObjectiveEnd()
    {
        OrdersManager.e_OnOrderFinished -= OnOrderFinished;
        base.HandleObjectiveEnd();
    }

    public override bool IsObjectiveDone() => _isDone;

    public override string GetObjectiveDescription() => LocalizedDescription();

    private void OnOrderFinished() => _isDone = true;
}
