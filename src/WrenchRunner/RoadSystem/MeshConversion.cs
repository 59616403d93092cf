using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Rewrites a tile mesh from the axis convention it was modelled in into another one, by default the
/// engine's (forward +z, up +y, left-handed, clockwise front faces). Game thread (meshes are game-thread data).
/// </summary>
public static class MeshConversion
{
    /// <summary>How a mesh's axes are laid out: which axis points forward, which up, and the handedness.</summary>
    public struct MeshOrientation : IEquatable<MeshOrientation>
    {
        public enum AxisDirection
        {
            X_POSITIVE = 0,
            X_NEGATIVE = 1,
            Y_POSITIVE = 2,
            Y_NEGATIVE = 3,
            Z_POSITIVE = 4,
            Z_NEGATIVE = 5,
        }

        public const string CUSTOM_PRESET = "CUSTOM";

        /// <summary>The named orientations: "BLENDER" (forward +y, up +z, right-handed) and "ENGINE" (forward +z, up +y, left-handed).</summary>
        public static readonly IReadOnlyDictionary<string, MeshOrientation> Presets = new Dictionary<string, MeshOrientation>(StringComparer.Ordinal)
        {
            ["BLENDER"] = new(AxisDirection.Y_POSITIVE, AxisDirection.Z_POSITIVE, true),
            ["ENGINE"] = new(AxisDirection.Z_POSITIVE, AxisDirection.Y_POSITIVE, false),
        };

        /// <summary>Names found for orientations so far (a lookup cache filled by <see cref="Preset"/>).</summary>
        public static readonly Dictionary<MeshOrientation, string> PresetNames = new();

        public AxisDirection forward;
        public AxisDirection up;
        public bool isRightHanded;

        public MeshOrientation(AxisDirection forward, AxisDirection up, bool isRightHanded)
        {
            this.forward = forward;
            this.up = up;
            this.isRightHanded = isRightHanded;
        }

        /// <summary>The name of the preset equal to this orientation, or "CUSTOM"; writing a preset's name copies it, any other name changes nothing.</summary>
        public string Preset
        {
            readonly get
            {
                lock (PresetNames)
                {
                    if (PresetNames.TryGetValue(this, out var cached)) return cached;
                    foreach (var (name, orientation) in Presets)
                    {
                        if (!orientation.Equals(this)) continue;
                        PresetNames[this] = name;
                        return name;
                    }
                }
                return CUSTOM_PRESET;
            }
            set
            {
                if (value is null || !Presets.TryGetValue(value, out var preset)) return;
                forward = preset.forward;
                up = preset.up;
                isRightHanded = preset.isRightHanded;
                lock (PresetNames) PresetNames[this] = value;
            }
        }

        public readonly bool Equals(MeshOrientation other) => forward == other.forward && up == other.up && isRightHanded == other.isRightHanded;

        public override readonly bool Equals(object? obj) => obj is MeshOrientation o && Equals(o);

        public override readonly int GetHashCode() => HashCode.Combine(forward, up, isRightHanded);

        public static bool operator ==(MeshOrientation a, MeshOrientation b) => a.Equals(b);

        public static bool operator !=(MeshOrientation a, MeshOrientation b) => !a.Equals(b);
    }

    /// <summary>A new mesh with copies of the vertices, UV channels 0 and 1, tangents, normals, colours, name and every sub-mesh's triangles.</summary>
    public static Mesh CopyMesh(Mesh m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var copy = new Mesh(m.Name) { Vertices = m.Vertices };
        copy.SetUVs(0, m.GetUVs(0));
        copy.SetUVs(1, m.GetUVs(1));
        copy.Tangents = m.Tangents;
        copy.Normals = m.Normals;
        copy.Colors = m.Colors;
        copy.SubMeshCount = m.SubMeshCount;
        for (int s = 0; s < m.SubMeshCount; s++) copy.SetTriangles(m.GetTriangles(s), s);
        return copy;
    }

    public static Vector3 ToVector(MeshOrientation.AxisDirection axis) => axis switch
    {
        MeshOrientation.AxisDirection.X_POSITIVE => Vector3.UnitX,
        MeshOrientation.AxisDirection.X_NEGATIVE => -Vector3.UnitX,
        MeshOrientation.AxisDirection.Y_POSITIVE => Vector3.UnitY,
        MeshOrientation.AxisDirection.Y_NEGATIVE => -Vector3.UnitY,
        MeshOrientation.AxisDirection.Z_POSITIVE => Vector3.UnitZ,
        MeshOrientation.AxisDirection.Z_NEGATIVE => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    public static void TransformMesh(Mesh mesh, MeshOrientation from) => TransformMesh(mesh, from, MeshOrientation.Presets["ENGINE"]);

    /// <summary>Rewrites <paramref name="mesh"/> in place from one convention to another; reverses the winding when the handedness differs.</summary>
    public static void TransformMesh(Mesh mesh, MeshOrientation from, MeshOrientation to)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Axes(from, out var sr, out var su, out var sf);
        Axes(to, out var tr, out var tu, out var tf);
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            vertices[i] = tr * Vector3.Dot(v, sr) + tu * Vector3.Dot(v, su) + tf * Vector3.Dot(v, sf);
        }
        mesh.Vertices = vertices;
        bool flip = from.isRightHanded != to.isRightHanded;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (flip)
            {
                for (int t = 0; t + 2 < tris.Length; t += 3) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
            }
            mesh.SetTriangles(tris, s);
        }
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
    }

    private static void Axes(MeshOrientation o, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        forward = ToVector(o.forward);
        up = ToVector(o.up);
        right = o.isRightHanded ? Vector3.Cross(forward, up) : Vector3.Cross(up, forward);
    }
}
