using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A* over a <see cref="NavSurface"/> grid (8 neighbours, no cutting of blocked corners), then string
/// pulling. Searches use their world's shared buffers, so they allocate nothing once the buffers have
/// grown to the grid; game thread only.
/// </summary>
internal static class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const float SampleDistance = 2f;

    public static bool FindPath(NavSurface surface, Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(surface, from, to, corners, false, out _);

    /// <summary>
    /// As <see cref="FindPath(NavSurface, Vector3, Vector3, List{Vector3})"/>; with <paramref name="allowPartial"/>
    /// a goal that cannot be reached gives the path to the reachable cell nearest it, and <paramref name="partial"/> says so.
    /// </summary>
    public static bool FindPath(NavSurface surface, Vector3 from, Vector3 to, List<Vector3> corners, bool allowPartial, out bool partial)
    {
        corners.Clear();
        partial = false;
        if (!surface.TryNearestCell(from, SampleDistance, out int sx, out int sz)) return false;
        if (!surface.TryNearestCell(to, SampleDistance, out int gx, out int gz)) return false;
        surface.SamplePosition(from, SampleDistance, out var start);
        surface.SamplePosition(to, SampleDistance, out var goal);
        if (sx == gx && sz == gz)
        {
            corners.Add(start);
            corners.Add(goal);
            return true;
        }
        int w = surface.Width;
        var buffers = NavigationSystem.For(surface.World).Buffers;
        int search = buffers.Begin(w * surface.Depth);
        var cost = buffers.Cost;
        var parent = buffers.Parent;
        var seen = buffers.Seen;
        var closed = buffers.Closed;
        var open = buffers.Open;
        int startIndex = sz * w + sx;
        int goalIndex = gz * w + gx;
        seen[startIndex] = search;
        cost[startIndex] = 0f;
        parent[startIndex] = -1;
        open.Enqueue(startIndex, Heuristic(sx, sz, gx, gz));
        bool found = false;
        int nearest = startIndex;
        float nearestHeuristic = float.MaxValue;
        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current] == search) continue;
            closed[current] = search;
            if (current == goalIndex)
            {
                found = true;
                break;
            }
            int cx = current % w, cz = current / w;
            float toGoal = Heuristic(cx, cz, gx, gz);
            if (toGoal < nearestHeuristic)
            {
                nearestHeuristic = toGoal;
                nearest = current;
            }
            float h = surface.HeightAt(cx, cz);
            float here = cost[current];
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!surface.IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!surface.IsWalkable(cx + dx, cz) || !surface.IsWalkable(cx, cz + dz))) continue;
                    if (MathF.Abs(surface.HeightAt(nx, nz) - h) > surface.StepHeight) continue;
                    int next = nz * w + nx;
                    if (closed[next] == search) continue;
                    float c = here + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[next] == search && c >= cost[next]) continue;
                    seen[next] = search;
                    cost[next] = c;
                    parent[next] = current;
                    open.Enqueue(next, c + Heuristic(nx, nz, gx, gz));
                }
            }
        }
        open.Clear();
        if (!found)
        {
            if (!allowPartial) return false;
            partial = true;
            goalIndex = nearest;
            var end = surface.CellCentre(nearest % w, nearest / w);
            goal = nearest == startIndex ? start : new Vector3(end.X, surface.HeightAt(nearest % w, nearest / w), end.Y);
            if (nearest == startIndex)
            {
                corners.Add(start);
                corners.Add(start);
                return true;
            }
        }
        var cells = buffers.Cells;
        for (int i = goalIndex; i != -1; i = parent[i]) cells.Add(i);
        cells.Reverse();
        var points = buffers.Points;
        points.Add(start);
        for (int k = 1; k < cells.Count - 1; k++)
        {
            // Only cells where the walk turns can become corners: string pulling over every cell of a long
            // straight run would test ever longer segments for nothing.
            if (cells[k] - cells[k - 1] == cells[k + 1] - cells[k]) continue;
            int x = cells[k] % w, z = cells[k] / w;
            var c = surface.CellCentre(x, z);
            points.Add(new Vector3(c.X, surface.HeightAt(x, z), c.Y));
        }
        points.Add(goal);
        Smooth(surface, points, corners);
        cells.Clear();
        points.Clear();
        return true;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // Slightly over one, so among paths of equal length the search follows the one nearest the goal
        // instead of opening every cell of a wide floor.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.001f;
    }

    /// <summary>Keeps only the points where the straight walk would leave the walkable cells.</summary>
    private static void Smooth(NavSurface surface, List<Vector3> points, List<Vector3> corners)
    {
        corners.Add(points[0]);
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            // Walk forward while the straight line stays clear; the first blocked point ends the stretch.
            int furthest = anchor + 1;
            for (int k = anchor + 2; k < points.Count && Clear(surface, points[anchor], points[k]); k++) furthest = k;
            corners.Add(points[furthest]);
            anchor = furthest;
        }
    }

    /// <summary>True when the straight segment stays on walkable cells of similar height, sampled at a quarter cell.</summary>
    private static bool Clear(NavSurface surface, Vector3 a, Vector3 b)
    {
        var flat = new Vector2(b.X - a.X, b.Z - a.Z);
        float length = flat.Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (surface.Cell * 0.25f)));
        var (px, pz) = surface.CellOf(a);
        float previousHeight = surface.IsWalkable(px, pz) ? surface.HeightAt(px, pz) : a.Y;
        for (int i = 1; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            var (x, z) = surface.CellOf(p);
            if (!surface.IsWalkable(x, z)) return false;
            float height = surface.HeightAt(x, z);
            if (MathF.Abs(height - previousHeight) > surface.StepHeight) return false;
            previousHeight = height;
        }
        return true;
    }
}
