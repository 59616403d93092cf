using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>A volume that catches a falling cardboard box: stops it, puts it on a fixed point and lets it settle for 3 s. Game thread only.</summary>
public sealed class CardboxTrigger : Component, ITriggerHandler
{
    /// <summary>Where a caught box is put.</summary>
    internal Transform? _cardboxTargetPos;

    public void OnTriggerEnter(Collider other)
    {
        var box = other.GameObject.GetComponent<CardboardBox>();
        if (box is null || box.IsLeaving || _cardboxTargetPos is null) return;
        if (other.AttachedRigidbody is { } body) body.Velocity = System.Numerics.Vector3.Zero;
        box.Transform.Position = _cardboxTargetPos.Position;
        box.ForceRigidbodySimulation();
    }
}
