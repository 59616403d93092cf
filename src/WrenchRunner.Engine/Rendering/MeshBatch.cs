using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Draws the mesh renderers of this object and its children as a few merged meshes: one per cell of
/// <see cref="CellSize"/> metres (0: one cell for everything), with one sub-mesh per surface. Opaque
/// surfaces that differ only in tint and glossiness share a sub-mesh (those two move into the
/// vertices, and so does an emission that is the tint scaled); transparent ones share only with equal surfaces. The merged meshes are in this object's
/// space, so moving the whole object keeps them. Beyond <see cref="FarDistance"/> a cell draws a second
/// merge built from its members' coarse <see cref="MeshRenderer.FarMesh"/> stand-ins, and beyond
/// <see cref="DistantDistance"/> a third from their <see cref="MeshRenderer.DistantMesh"/> ones.
/// <para>
/// A merged renderer leaves the moment anything about it changes (switched off or destroyed, moved
/// against this object, another mesh or a vertex edit, another material or a property change) and
/// draws on its own from that frame; the cell is re-merged without it. It joins again, and so does a
/// renderer that appears later, once it has stayed unchanged for <see cref="RejoinFrames"/> drawn
/// frames. Renderers under a rigid body or another batch below this object are never merged here
/// (they move on their own, or belong to that batch). Only mesh renderers of triangles take part.
/// </para>
/// The work happens when the back end collects the frame's draws; game thread only.
/// </summary>
public sealed class MeshBatch : Component
{
    /// <summary>Drawn frames a renderer must stay unchanged before it joins (longer than an alarm light's blink).</summary>
    public const int RejoinFrames = 90;

    /// <summary>Two poses closer than this (in matrix entries) are the same pose.</summary>
    private const float PoseTolerance = 1e-4f;

    [NotCloned] private readonly Dictionary<MeshRenderer, Snapshot> _members = new(ReferenceEqualityComparer.Instance);
    [NotCloned] private readonly Dictionary<MeshRenderer, Candidate> _candidates = new(ReferenceEqualityComparer.Instance);
    [NotCloned] private readonly List<MeshRenderer> _scratch = new();
    [NotCloned] private readonly Dictionary<(int X, int Y, int Z), Cell> _cells = new();
    [NotCloned] private bool _scanned;
    [NotCloned] private bool _dirty;
    [NotCloned] private int _checkedChanges = -1;
    [NotCloned] private int _rootVersion = -1;
    [NotCloned] private Matrix4x4 _worldToRoot = Matrix4x4.Identity;

    /// <summary>The edge of the cubes members are grouped in by the middle of their box, in metres; 0 puts every member in one cell.</summary>
    public float CellSize { get; set; }

    /// <summary>
    /// Beyond this distance from the view to a cell's box the cell draws its far mesh, merged from each
    /// member's <see cref="MeshRenderer.FarMesh"/> (its own mesh where it has none); 0 keeps the full
    /// meshes at every distance.
    /// </summary>
    public float FarDistance { get; set; }

    /// <summary>
    /// Beyond this distance from the view to a cell's box the cell draws its distant mesh, merged from each
    /// member's <see cref="MeshRenderer.DistantMesh"/> (its far stand-in, or its own mesh, where it has none);
    /// 0 goes no coarser than the far mesh.
    /// </summary>
    public float DistantDistance { get; set; }

    /// <summary>How many renderers are merged now.</summary>
    public int MergedCount => _members.Count;

    /// <summary>How many merged meshes (cells) there are after the last re-merge.</summary>
    public int CellCount => _cells.Count;

    /// <summary>How many times the merged meshes were rebuilt.</summary>
    public int MergeCount { get; private set; }

    public bool IsMerged(MeshRenderer renderer) => _members.ContainsKey(renderer);

    /// <summary>The merged meshes, one per cell; each sub-mesh's surface is in <see cref="SurfacesOf"/>.</summary>
    public IEnumerable<Mesh> Meshes => _cells.Values.Select(c => c.Mesh);

    /// <summary>The surfaces of the sub-meshes of one of <see cref="Meshes"/>.</summary>
    public IReadOnlyList<Surface> SurfacesOf(Mesh mesh) => _cells.Values.FirstOrDefault(c => ReferenceEquals(c.Mesh, mesh))?.Surfaces ?? (IReadOnlyList<Surface>)Array.Empty<Surface>();

    internal bool IsMergedInCell(Renderer renderer, Mesh mesh) =>
        renderer is MeshRenderer r && _members.ContainsKey(r) && _cells.Values.Any(c => ReferenceEquals(c.Mesh, mesh) && c.Members.Contains(r));

    protected internal override void OnEnabled() => RenderWorld.Of(World).Batches.Add(this);

    protected internal override void OnDisabled()
    {
        RenderWorld.Of(World).Batches.Remove(this);
        foreach (var (r, s) in _members)
        {
            Watch(r, s, -1);
            if (ReferenceEquals(r.MergedInto, this)) r.MergedInto = null;
        }
        _members.Clear();
        _candidates.Clear();
        _cells.Clear();
        _scanned = false;
    }

    /// <summary>The batch a renderer would belong to: the nearest one on it or above it, unless a rigid body comes first.</summary>
    internal static MeshBatch? Owner(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<MeshBatch>() is { IsActiveAndEnabled: true } batch) return batch;
            if (go.GetComponent<Rigidbody>() is not null) return null;
        }
        return null;
    }

    /// <summary>Called for each renderer that draws on its own this frame: starts or continues its wait to join.</summary>
    internal static void Offer(MeshRenderer renderer, long frame)
    {
        if (Owner(renderer) is not { } batch || !batch._scanned) return;
        var snapshot = batch.TakeSnapshot(renderer);
        if (snapshot is null)
        {
            batch._candidates.Remove(renderer);
            return;
        }
        if (batch._candidates.TryGetValue(renderer, out var c) && c.Snapshot.SameAs(snapshot.Value))
        {
            c.LastSeen = frame;
            return;
        }
        batch._candidates[renderer] = new Candidate(snapshot.Value, frame, frame);
    }

    /// <summary>Once per collected frame, before the renderers are gathered: lets changed members go, takes in steady candidates, re-merges.</summary>
    internal void Refresh(long frame)
    {
        RefreshRoot();
        if (!_scanned)
        {
            _scanned = true;
            _scratch.Clear();
            GameObject.GetComponentsInChildren(_scratch);
            foreach (var r in _scratch)
            {
                if (r.MergedInto is null && ReferenceEquals(Owner(r), this) && TakeSnapshot(r) is { } s) Join(r, s);
            }
            _scratch.Clear();
            _dirty = true;
        }
        _scratch.Clear();
        // Nothing a member was merged from changed since the last look: all of them are still the same.
        int changes = BatchedChanges.Count;
        if (changes != _checkedChanges)
        {
            _checkedChanges = changes;
            foreach (var (r, s) in _members)
            {
                if (!StillSame(r, s)) _scratch.Add(r);
            }
        }
        foreach (var r in _scratch)
        {
            if (_members.Remove(r, out var left)) Watch(r, left, -1);
            if (ReferenceEquals(r.MergedInto, this)) r.MergedInto = null;
            _dirty = true;
        }
        _scratch.Clear();
        foreach (var (r, c) in _candidates)
        {
            // Seen on its own last frame and unchanged long enough, and still the same now.
            if (c.LastSeen < frame - 1)
            {
                _scratch.Add(r);
                continue;
            }
            if (frame - c.Since < RejoinFrames || r.MergedInto is not null || !ReferenceEquals(Owner(r), this)) continue;
            if (TakeSnapshot(r) is { } now && now.SameAs(c.Snapshot))
            {
                Join(r, now);
                _dirty = true;
            }
            _scratch.Add(r);
        }
        foreach (var r in _scratch) _candidates.Remove(r);
        _scratch.Clear();
        if (_dirty) Rebuild();
    }

    /// <summary>Adds the sub-meshes of every merged cell within the draw distance and the view.</summary>
    internal void AddDraws(DrawList list, Vector3 view, Frustum frustum, float maxDistanceSq)
    {
        if (_cells.Count == 0) return;
        var world = Transform.LocalToWorldMatrix;
        foreach (var cell in _cells.Values)
        {
            if (cell.Surfaces.Count == 0) continue;
            var bounds = cell.Mesh.Bounds.Transform(world);
            if (Vector3.DistanceSquared(bounds.ClosestPoint(view), view) > maxDistanceSq || !frustum.Intersects(bounds))
            {
                list.Culled++;
                continue;
            }
            list.Merged += cell.Members.Count;
            float distance = Vector3.Distance(bounds.Center, view);
            float gap = Vector3.DistanceSquared(bounds.ClosestPoint(view), view);
            var (mesh, surfaces) = cell.Distant is not null && gap > DistantDistance * DistantDistance ? (cell.Distant, cell.DistantSurfaces)
                : cell.Far is not null && gap > FarDistance * FarDistance ? (cell.Far, cell.FarSurfaces)
                : (cell.Mesh, cell.Surfaces);
            for (int s = 0; s < surfaces.Count; s++)
            {
                var item = new DrawItem(null, this, mesh, s, surfaces[s], world, distance);
                if (surfaces[s].Mode == RenderMode.Transparent) list.Transparent.Add(item);
                else list.Opaque.Add(item);
            }
        }
    }

    private void Join(MeshRenderer r, Snapshot s)
    {
        _members[r] = s;
        r.MergedInto = this;
        _candidates.Remove(r);
        Watch(r, s, 1);
    }

    /// <summary>
    /// Counts a member in (+1) or out (-1) on what it was merged from, so that a change to any of them
    /// while it is merged is counted in <see cref="BatchedChanges"/>.
    /// </summary>
    private static void Watch(MeshRenderer r, Snapshot s, int delta)
    {
        r.Transform.MergedRenderers += delta;
        s.Mesh.MergedUses += delta;
        if (s.FarMesh is not null) s.FarMesh.MergedUses += delta;
        if (s.DistantMesh is not null) s.DistantMesh.MergedUses += delta;
        foreach (var m in s.Materials) m.MergedUses += delta;
    }

    private void RefreshRoot()
    {
        int version = Transform.Version;
        if (version == _rootVersion) return;
        _rootVersion = version;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out _worldToRoot);
    }

    private Matrix4x4 RelativePose(MeshRenderer r) => r.Transform.LocalToWorldMatrix * _worldToRoot;

    /// <summary>Everything that decides how the renderer looks; null when it cannot be merged.</summary>
    private Snapshot? TakeSnapshot(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled || r.SharedMesh is not { VertexCount: > 0 } mesh) return null;
        var materials = r.DrawMaterials;
        if (materials.Length == 0) return null;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles || materials[Math.Min(s, materials.Length - 1)] is null) return null;
        }
        var far = r.FarMesh;
        var distant = r.DistantMesh;
        foreach (var standIn in (ReadOnlySpan<Mesh?>)[far, distant])
        {
            for (int s = 0; standIn is not null && s < standIn.SubMeshCount; s++)
            {
                if (standIn.GetTopology(s) != MeshTopology.Triangles || materials[Math.Min(s, materials.Length - 1)] is null) return null;
            }
        }
        var copy = materials.ToArray();
        var versions = new int[copy.Length];
        for (int i = 0; i < copy.Length; i++) versions[i] = copy[i].Version;
        return new Snapshot(mesh, mesh.Version, copy, versions, r.Transform.Version, RelativePose(r), far, far?.Version ?? 0, distant, distant?.Version ?? 0);
    }

    private bool StillSame(MeshRenderer r, Snapshot s)
    {
        if (!r.IsAlive() || !r.IsActiveAndEnabled || !ReferenceEquals(r.MergedInto, this)) return false;
        if (!ReferenceEquals(r.SharedMesh, s.Mesh) || s.Mesh.Version != s.MeshVersion) return false;
        if (!ReferenceEquals(r.FarMesh, s.FarMesh) || (s.FarMesh is not null && s.FarMesh.Version != s.FarMeshVersion)) return false;
        if (!ReferenceEquals(r.DistantMesh, s.DistantMesh) || (s.DistantMesh is not null && s.DistantMesh.Version != s.DistantMeshVersion)) return false;
        var materials = r.DrawMaterials;
        if (materials.Length != s.Materials.Length) return false;
        for (int i = 0; i < materials.Length; i++)
        {
            if (!ReferenceEquals(materials[i], s.Materials[i]) || materials[i].Version != s.MaterialVersions[i]) return false;
        }
        if (r.Transform.Version == s.TransformVersion) return true;
        // Moved, or something above it moved: still ours and in the same place relative to this object?
        if (!ReferenceEquals(Owner(r), this) || !SamePose(RelativePose(r), s.Pose)) return false;
        _members[r] = s with { TransformVersion = r.Transform.Version };
        return true;
    }

    private static bool SamePose(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) < PoseTolerance && MathF.Abs(d.M12) < PoseTolerance && MathF.Abs(d.M13) < PoseTolerance
            && MathF.Abs(d.M21) < PoseTolerance && MathF.Abs(d.M22) < PoseTolerance && MathF.Abs(d.M23) < PoseTolerance
            && MathF.Abs(d.M31) < PoseTolerance && MathF.Abs(d.M32) < PoseTolerance && MathF.Abs(d.M33) < PoseTolerance
            && MathF.Abs(d.M41) < PoseTolerance && MathF.Abs(d.M42) < PoseTolerance && MathF.Abs(d.M43) < PoseTolerance;
    }

    /// <summary>Builds the merged mesh of every cell from the members' meshes, poses and surfaces.</summary>
    private void Rebuild()
    {
        _dirty = false;
        MergeCount++;
        var old = _cells.Values.ToDictionary(c => c.Key, c => (c.Mesh, c.Far, c.Distant));
        _cells.Clear();
        var groups = new Dictionary<(int, int, int), List<MeshRenderer>>();
        foreach (var (r, s) in _members)
        {
            var key = CellOf(s.Mesh.Bounds.Transform(s.Pose).Center);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, renderers) in groups)
        {
            var reused = old.TryGetValue(key, out var meshes) ? meshes : default;
            var cell = new Cell(key, reused.Mesh ?? new Mesh($"{Name} merged"));
            foreach (var r in renderers) cell.Members.Add(r);
            BuildCell(cell.Mesh, cell.Surfaces, renderers, s => s.Mesh);
            if (FarDistance > 0f && renderers.Exists(r => _members[r].FarMesh is not null))
            {
                cell.Far = reused.Far ?? new Mesh($"{Name} merged far");
                BuildCell(cell.Far, cell.FarSurfaces, renderers, s => s.FarMesh ?? s.Mesh);
            }
            if (DistantDistance > 0f && renderers.Exists(r => _members[r].DistantMesh is not null))
            {
                cell.Distant = reused.Distant ?? new Mesh($"{Name} merged distant");
                BuildCell(cell.Distant, cell.DistantSurfaces, renderers, s => s.DistantMesh ?? s.FarMesh ?? s.Mesh);
            }
            _cells[key] = cell;
        }
    }

    private (int, int, int) CellOf(Vector3 p)
    {
        if (CellSize <= 0f) return (0, 0, 0);
        return ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
    }

    /// <summary>Merges the renderers' meshes (the one <paramref name="pick"/> chooses) into <paramref name="merged"/>, one sub-mesh per surface.</summary>
    private void BuildCell(Mesh merged, List<Surface> surfaces, List<MeshRenderer> renderers, Func<Snapshot, Mesh> pick)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var uvs = new List<Vector2>();
        var gloss = new List<Vector2>();
        var indices = new List<List<int>>();
        var slots = new Dictionary<Surface, int>();
        foreach (var r in renderers)
        {
            var s = _members[r];
            var mesh = pick(s);
            var pose = s.Pose;
            Matrix4x4.Invert(pose, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = pose.GetDeterminant() < 0f;
            int count = mesh.VertexCount;
            bool hasNormals = mesh.NormalData.Length == count, hasColors = mesh.ColorData.Length == count, hasUv = mesh.UvData(0).Length == count;
            bool plainColors = !hasColors || AllWhite(mesh.ColorData);
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var src = mesh.IndexData(sub);
                if (src.Length < 3) continue;
                var material = s.Materials[Math.Min(sub, s.Materials.Length - 1)];
                var surface = Surface.Of(material);
                var key = surface.CanBakeTint ? surface.WithVertexTint() : surface;
                // A lamp glowing in its own colour joins the paint's sub-mesh with its glow in the vertices
                // (a draw call fewer per kind of lamp); vertex colours would scale that glow, so only plain meshes.
                float glow = 0f;
                if (key.VertexTint && key.Emission != Color.Black && plainColors && surface.EmissionScale is { } scale)
                {
                    key = key with { Emission = Color.Black };
                    glow = scale;
                }
                if (!slots.TryGetValue(key, out int slot))
                {
                    slot = indices.Count;
                    slots[key] = slot;
                    indices.Add(new List<int>());
                    surfaces.Add(key);
                }
                var tint = key.VertexTint ? surface.Tint : Color.White;
                var glossUv = new Vector2(key.VertexTint ? surface.Glossiness : 0f, glow);
                // Each sub-mesh gets its own copy of the vertices it uses, with its tint.
                var remap = new Dictionary<int, int>();
                var target = indices[slot];
                for (int i = 0; i + 2 < src.Length; i += 3)
                {
                    int a = Vertex(src[i]), b = Vertex(src[i + 1]), d = Vertex(src[i + 2]);
                    target.Add(a);
                    if (mirrored)
                    {
                        target.Add(d);
                        target.Add(b);
                    }
                    else
                    {
                        target.Add(b);
                        target.Add(d);
                    }
                }

                int Vertex(int k)
                {
                    if (remap.TryGetValue(k, out int at)) return at;
                    at = positions.Count;
                    remap[k] = at;
                    positions.Add(Vector3.Transform(mesh.VertexData[k], pose));
                    var normal = hasNormals ? mesh.NormalData[k] : Vector3.UnitY;
                    var turned = Vector3.TransformNormal(normal, normalMatrix);
                    normals.Add(turned.LengthSquared() > 1e-20f ? Vector3.Normalize(turned) : Vector3.UnitY);
                    var vertexColor = hasColors ? (Color)mesh.ColorData[k] : Color.White;
                    colors.Add(Color32.FromColor(vertexColor * tint));
                    uvs.Add(hasUv ? mesh.UvData(0)[k] : Vector2.Zero);
                    gloss.Add(glossUv);
                    return at;
                }
            }
        }
        merged.Clear();
        merged.Vertices = positions.ToArray();
        merged.Normals = normals.ToArray();
        merged.Colors = colors.ToArray();
        merged.Uv = uvs.ToArray();
        merged.SetUVs(1, gloss.ToArray());
        merged.SubMeshCount = Math.Max(1, indices.Count);
        for (int i = 0; i < indices.Count; i++) merged.SetTriangles(indices[i].ToArray(), i);
    }

    private static bool AllWhite(ReadOnlySpan<Color32> colors)
    {
        foreach (var c in colors)
        {
            if (c.R != 255 || c.G != 255 || c.B != 255) return false;
        }
        return true;
    }

    private readonly record struct Snapshot(Mesh Mesh, int MeshVersion, Material[] Materials, int[] MaterialVersions, int TransformVersion, Matrix4x4 Pose,
        Mesh? FarMesh, int FarMeshVersion, Mesh? DistantMesh, int DistantMeshVersion)
    {
        public bool SameAs(Snapshot other)
        {
            if (!ReferenceEquals(Mesh, other.Mesh) || MeshVersion != other.MeshVersion || Materials.Length != other.Materials.Length) return false;
            if (!ReferenceEquals(FarMesh, other.FarMesh) || FarMeshVersion != other.FarMeshVersion) return false;
            if (!ReferenceEquals(DistantMesh, other.DistantMesh) || DistantMeshVersion != other.DistantMeshVersion) return false;
            for (int i = 0; i < Materials.Length; i++)
            {
                if (!ReferenceEquals(Materials[i], other.Materials[i]) || MaterialVersions[i] != other.MaterialVersions[i]) return false;
            }
            return TransformVersion == other.TransformVersion || SamePose(Pose, other.Pose);
        }
    }

    private sealed class Candidate(Snapshot snapshot, long since, long lastSeen)
    {
        public Snapshot Snapshot { get; } = snapshot;

        public long Since { get; } = since;

        public long LastSeen { get; set; } = lastSeen;
    }

    private sealed class Cell((int, int, int) key, Mesh mesh)
    {
        public (int, int, int) Key { get; } = key;

        public Mesh Mesh { get; } = mesh;

        public List<Surface> Surfaces { get; } = new();

        /// <summary>The coarse merge drawn beyond the batch's far distance; null when no member has a far mesh.</summary>
        public Mesh? Far { get; set; }

        public List<Surface> FarSurfaces { get; } = new();

        /// <summary>The coarsest merge, drawn beyond the batch's distant distance; null when no member has a distant mesh.</summary>
        public Mesh? Distant { get; set; }

        public List<Surface> DistantSurfaces { get; } = new();

        public HashSet<MeshRenderer> Members { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
