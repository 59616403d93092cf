using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A cardboard box of one stack of shop parts, as the storage hands it out. Only what the storage needs for
/// now: its contents and being put into the player's hands; opening, stocking shelves and throwing come with
/// the boxes themselves. Game thread only.
/// </summary>
public sealed class CardboardBox : Component, IGrabbable
{
    internal static readonly Vector3 CarriedPosition = new(0f, -0.35f, 0.75f);

    /// <summary>The pieces inside: part id, count and condition.</summary>
    public StorageVehiclePart? Product { get; internal set; }

    public GrabbableObjectData GrabbableObjectData => new(Transform, CarriedPosition, Vector3.Zero);

    /// <summary>Hands the box to the player's grab handler (nothing without a player).</summary>
    public void Grab()
    {
        if (PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        if (player.GetPlayerObject()?.GetGrabHandler() is not { } hands) return;
        hands.SetGrabbedItem(this);
    }

    public void Drop()
    {
        Transform.SetParent(null, worldPositionStays: true);
    }
}
