/*
 * Spins the screwdriver while it slides into place; HandTool shows it and calls Play, and the spin
 * lasts until a stop kills it and eases the tool back to its base pose.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>The screwdriver turns screw after screw, on and on. Plays for Steal_Screwdriver; a smooth stop.</summary>
public sealed class ScrewdriverTool : HandTool
{
    internal Vector3 _targetScrewdriverPos;
    internal Vector3 _targetScrewdriverRot;
    internal Vector3 _baseScrewdriverPos;
    internal Quaternion _baseScrewdriverRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetScrewdriverPos;

    private protected override Vector3 TargetEulerRotation => _targetScrewdriverRot;

    private protected override Vector3 BasePosition
    {
        get => _baseScrewdriverPos;
        set => _baseScrewdriverPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseScrewdriverRot;
        set => _baseScrewdriverRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Steal_Screwdriver;

    private protected override void Play()
    {
        MoveToTarget(0.25f);
        // Each 0.1 s loop adds the same short-way turn on each axis: from 0 to a target of 90 that
        // is 90 degrees per loop, while a target of 270 turns -90. An axis whose target equals its
        // starting angle does not spin.
        TurnTowardTarget(0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public override void StopToolAnimation() => SmoothStop();
}
