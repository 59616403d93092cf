using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>The warehouse front of the booted game: what stands by the shop door.</summary>
public sealed class WarehouseFrontTests
{
    [Fact]
    public void The_open_shop_door_leaves_room_to_walk_past_the_office_desk_and_neither_runs_into_anything_solid()
    {
        using var w = new FoundationWorld();
        HeadlessHost.Install(w.World);
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        w.Step();
        var door = w.World.Objects.Select(o => o.GetComponent<Doors>()).OfType<Doors>().Single(d => d.GameObject.Name == "ShopDoor");
        var desk = w.World.Objects.Single(o => o.Name == "OfficeDesk");
        door.HandleDoors(true);
        w.Step((int)MathF.Ceiling(Doors.TURN_SECONDS / FoundationWorld.Frame) + 2);
        Assert.False(door.AreDoorsClosed);

        var leafCollider = door.GameObject.GetComponent<Collider>()!;
        var leaf = leafCollider.Bounds;
        var deskBounds = desk.GetComponent<MeshRenderer>()!.Bounds;
        // The gap on the ground between the open leaf and the desk: the player's body with room to spare.
        var gap = Vector2.Max(new Vector2(deskBounds.Min.X - leaf.Max.X, deskBounds.Min.Z - leaf.Max.Z), new Vector2(leaf.Min.X - deskBounds.Max.X, leaf.Min.Z - deskBounds.Max.Z));
        float clearance = new Vector2(Math.Max(gap.X, 0f), Math.Max(gap.Y, 0f)).Length();
        Assert.True(clearance >= 2f * PlayerBuilder.BODY_RADIUS + 0.3f, $"the open door's leaf is {clearance:F2} m from the desk");

        var laptopCollider = desk.GetComponentsInChildren<Collider>().Single();
        var solids = w.World.Objects.SelectMany(o => o.GetComponents<Collider>())
            .Where(c => c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsTrigger && c.Bounds.Max.Y > 0.05f && c != leafCollider && c != laptopCollider).ToList();
        Assert.DoesNotContain(solids, c => Overlaps(c.Bounds, deskBounds));
        Assert.DoesNotContain(solids, c => Overlaps(c.Bounds, leaf));
    }

    /// <summary>True when the two boxes share more than a centimetre along every axis.</summary>
    private static bool Overlaps(Bounds a, Bounds b)
    {
        var shared = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        return shared.X > 0.01f && shared.Y > 0.01f && shared.Z > 0.01f;
    }
}
