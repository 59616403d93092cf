using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// Where boxes leave or come back: the trash bin for empty boxes beside the storage doors, and a thin catch
/// volume under the whole town that puts a box which falls through the ground back at the storage's box
/// spawn point.
/// </summary>
internal static class BoxDisposalBuilder
{
    /// <summary>The bin stands against the warehouse front between the storage doors and the shop front.</summary>
    internal static readonly Vector3 TrashBinPosition = new(-1.6f, 0f, 6.3f);
    internal static readonly Vector3 TrashBinSize = new(0.8f, 0.9f, 0.8f);
    internal const float CATCHER_Y = -12f;

    /// <summary>A green bin whose rim stops the player and whose opening is a trigger a box falls into.</summary>
    public static TrashBin BuildTrashBin(Transform town)
    {
        var bin = new GameObject("TrashBin", town);
        bin.Transform.Position = TrashBinPosition;
        var s = TrashBinSize;
        const float t = 0.04f;
        var walls = new[]
        {
            ("RimN", new Vector3(0f, s.Y / 2f, s.Z / 2f - t / 2f), new Vector3(s.X, s.Y, t)),
            ("RimS", new Vector3(0f, s.Y / 2f, -s.Z / 2f + t / 2f), new Vector3(s.X, s.Y, t)),
            ("RimE", new Vector3(s.X / 2f - t / 2f, s.Y / 2f, 0f), new Vector3(t, s.Y, s.Z)),
            ("RimW", new Vector3(-s.X / 2f + t / 2f, s.Y / 2f, 0f), new Vector3(t, s.Y, s.Z)),
        };
        var b = new MeshBuilder();
        b.Append(PrimitiveMeshes.Box(new Vector3(s.X, t, s.Z)), Matrix4x4.CreateTranslation(0f, t / 2f, 0f));
        foreach (var (name, at, size) in walls)
        {
            b.Append(PrimitiveMeshes.Box(size), Matrix4x4.CreateTranslation(at));
            var rim = new GameObject(name, bin.Transform);
            rim.Transform.LocalPosition = at;
            rim.AddComponent<BoxCollider>(c => c.Size = size);
        }
        bin.AddComponent<MeshRenderer>().Set(b.ToMesh("TrashBin"), Material.CreateLit(new Color(0.25f, 0.36f, 0.28f), "TrashBin"));
        var mouth = new GameObject("BinOpening", bin.Transform) { Layer = LayerMask.IgnoreRaycastLayer };
        mouth.Transform.LocalPosition = new Vector3(0f, s.Y * 0.6f, 0f);
        mouth.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(s.X - 2f * t, s.Y * 0.8f, s.Z - 2f * t);
            c.IsTrigger = true;
        });
        return mouth.AddComponent<TrashBin>();
    }

    /// <summary>A thin volume under the whole ground: a box that falls through is put back at <paramref name="target"/>.</summary>
    public static CardboxTrigger BuildLostBoxCatcher(Transform town, Transform target, float groundSize)
    {
        var catcher = new GameObject("LostCardboxCatcher", town) { Layer = LayerMask.IgnoreRaycastLayer };
        catcher.Transform.Position = new Vector3(0f, CATCHER_Y, 0f);
        catcher.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(groundSize, 4f, groundSize);
            c.IsTrigger = true;
        });
        return catcher.AddComponent<CardboxTrigger>(t => t._cardboxTargetPos = target);
    }
}
