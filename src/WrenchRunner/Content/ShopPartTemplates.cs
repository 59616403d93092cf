using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop versions of the catalogue's parts ("part/{id}/shop"): the part's own meshes, as its truck
/// template draws them, scaled to fit a shelf place of <see cref="PRODUCT_SIZE"/> metres and stood on
/// their base, with the product component, a collider for the checkout tap (off until then) and an outline.
/// </summary>
internal static class ShopPartTemplates
{
    internal const float PRODUCT_SIZE = 0.32f;

    public static void Register(World world)
    {
        foreach (var part in Engine.Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH))
        {
            string key = part.GetPartTemplateReference(true);
            string source = part.GetPartTemplateReference(false);
            if (string.IsNullOrEmpty(key)) continue;
            world.Templates.Register(key, () => Build(world, source));
        }
    }

    private static GameObject Build(World world, string source)
    {
        var product = new GameObject("ShopPart");
        var model = new GameObject("Model", product.Transform);
        var pieces = new List<(Mesh Mesh, Material[] Materials, Matrix4x4 Pose)>();
        if (world.Templates.Contains(source))
        {
            var prototype = world.Templates.GetPrototype(source);
            var toRoot = prototype.Transform.WorldToLocalMatrix;
            foreach (var renderer in prototype.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.SharedMesh is not { VertexCount: > 0 } mesh) continue;
                pieces.Add((mesh, renderer.SharedMaterials, renderer.Transform.LocalToWorldMatrix * toRoot));
            }
        }
        var bounds = new Bounds();
        bool any = false;
        foreach (var (mesh, _, pose) in pieces)
        {
            foreach (var corner in Corners(mesh.Bounds))
            {
                var p = Vector3.Transform(corner, pose);
                if (!any) bounds = new Bounds(p, Vector3.Zero);
                else bounds.Encapsulate(p);
                any = true;
            }
        }
        if (!any)
        {
            // A part without a model shows as a small grey carton.
            pieces.Add((PrimitiveMeshes.Box(new Vector3(PRODUCT_SIZE)), [Material.CreateLit(new Color(0.6f, 0.6f, 0.62f), "Product")], Matrix4x4.Identity));
            bounds = new Bounds(Vector3.Zero, new Vector3(PRODUCT_SIZE));
        }
        float extent = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        float scale = extent > 1e-4f ? PRODUCT_SIZE / extent : 1f;
        // The model stands centred on the product's origin, its base at the origin's height.
        var offset = new Vector3(-bounds.Center.X, -bounds.Min.Y, -bounds.Center.Z);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = offset * scale;
        int i = 0;
        foreach (var (mesh, materials, pose) in pieces)
        {
            var piece = new GameObject("Piece" + i++, model.Transform);
            Matrix4x4.Decompose(pose, out var s, out var r, out var t);
            piece.Transform.LocalPosition = t;
            piece.Transform.LocalRotation = r;
            piece.Transform.LocalScale = s;
            piece.AddComponent<MeshRenderer>().Set(mesh, materials);
        }
        var size = bounds.Size * scale;
        product.AddComponent<BoxCollider>(c =>
        {
            c.Size = Vector3.Max(size, new Vector3(0.1f));
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        product.AddComponent<Outline>(o => o.OutlineColor = new Color(1f, 0.85f, 0.2f));
        product.AddComponent<ShopPartObject>();
        return product;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++) yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}
