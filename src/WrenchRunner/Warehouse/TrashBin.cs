using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A bin whose volume takes away an empty product box that falls in (it shrinks away, once). A box with a
/// product, and a furniture box (it holds bought furniture), are left alone. Game thread only.
/// </summary>
public sealed class TrashBin : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var box = other.GameObject.GetComponent<CardboardBox>();
        if (box is null || box is FurnitureCardboardBox || box.GetProductCountInCardboard() > 0) return;
        box.ShrinkAndClear();
    }
}
