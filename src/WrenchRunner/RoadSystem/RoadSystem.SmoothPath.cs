/*
 * Lays the node list from the graph search out as oriented points in world space.
 * GenerateSmoothPath is the last step of FindPath and picks helpers by node count, then by place
 * in the list: start, middle pairs, goal. The helpers add to one shared result list, so they must
 * run in travel order, and some legs leave out an end point that a neighbouring leg supplies. Road
 * stretches come from WorldSamples, while straight legs are worked out in this system's space and
 * then mapped to world. The lead legs come last because they attach to the finished ends.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

public sealed partial class RoadSystem
{
    /// <summary>
    /// Turns a search result (start entry node, graph nodes, goal exit node) into the route in world
    /// space: road samples along roads, straight legs across junctions and stubs, and straight lead
    /// legs from the true start and to the true goal when they lie <paramref name="minDstToRoadToConnect"/>
    /// or more from the route. Consecutive nodes that no road or stub joins (a virtual link over a
    /// gap in the network) are joined by a straight leg instead of a road they do not lie on.
    /// </summary>
    public List<Bezier.OrientedPoint> GenerateSmoothPath(Vector3 startPosWorld, Vector3 goalPosWorld, List<Graph.Node> nodes, float stepSize = 1f, float minDstToRoadToConnect = 10f)
    {
        var result = new List<Bezier.OrientedPoint>();
        if (nodes.Count == 0) return result;
        if (nodes.Count == 1)
        {
            // A single node gives no direction of travel, so its point has a zero forward.
            var only = nodes[0];
            result.Add(new Bezier.OrientedPoint(only.GetWorldPosition(), Vector3.Zero, Transform.Up));
        }
        else if (nodes.Count == 2)
        {
            AddTwoNodeRoute(result, nodes[0], nodes[1], stepSize);
        }
        else
        {
            // With four nodes, k = 0 draws the leg 0 to 1, k = 1 draws 1 to 2, and k = 3 looks
            // back to draw 2 to 3. A start on a stub includes its own point (first = 0); a goal on
            // a stub skips the previous node (first = 1), which would otherwise appear twice.
            int last = nodes.Count - 1;
            for (int k = 0; k <= last; k++)
            {
                var node = nodes[k];
                if (k == 0 && node.road is not null) AddStartOnRoad(result, node, nodes[1], stepSize);
                else if (k == 0 && node.anchor is not null) AddStraightLeg(result, node, nodes[1], stepSize, 0, 0);
                else if (k == last && node.road is not null) AddGoalOnRoad(result, node, nodes[k - 1], stepSize);
                else if (k == last && node.anchor is not null) AddStraightLeg(result, nodes[k - 1], node, stepSize, 1, 0);
                else if (k > 0 && k < last) AddBetween(result, node, nodes[k + 1], stepSize);
            }
        }
        AddLeadLegs(result, startPosWorld, goalPosWorld, stepSize, minDstToRoadToConnect);
        return result;
    }

    /// <summary>
    /// Two nodes mean the search went straight from start to goal. On a shared road or stub the
    /// route is the stretch between the two along distances; otherwise it is one straight leg with
    /// both ends included.
    /// </summary>
    private void AddTwoNodeRoute(List<Bezier.OrientedPoint> result, Graph.Node start, Graph.Node goal, float stepSize)
    {
        float d0 = start.distanceAlongRoad, d1 = goal.distanceAlongRoad;
        if (start.road is not null && start.road == goal.road)
        {
            var (samples, along) = WorldSamples(start.road, stepSize);
            float lo = MathF.Min(d0, d1), hi = MathF.Max(d0, d1);
            for (int i = 0; i < samples.Count; i++)
            {
                if (along[i] >= lo && along[i] <= hi) result.Add(samples[i]);
            }
            // Samples are gathered by rising distance, so travel towards the road's start needs
            // them turned round: from 7.5 to 3 with samples 1 apart gives 7, 6, 5, 4, 3.
            if (d0 > d1) result.Reverse();
        }
        else if (start.anchor is not null && start.anchor == goal.anchor)
        {
            var intersection = start.anchor.Intersection;
            var c = intersection?.Transform.Position ?? start.anchor.Transform.Position;
            var up = intersection?.Transform.Up ?? start.anchor.Transform.Up;
            // Along distances on a stub count from the intersection's centre, so points are placed
            // outwards from c. These are world positions already and need no mapping.
            var dir = RoadMath.Normalised(start.anchor.Transform.Position - c);
            int steps = (int)MathF.Ceiling(MathF.Abs(d1 - d0) / stepSize);
            // One step would make the divisor steps - 1 zero. From 2 to 5 at step 1 there are
            // three points, at 2, 3.5 and 5; equal distances give none.
            if (steps == 1) steps = 2;
            for (int i = 0; i < steps; i++)
            {
                float u = Math.Clamp(i / (float)(steps - 1), 0f, 1f);
                result.Add(new Bezier.OrientedPoint(c + dir * (d0 + (d1 - d0) * u), dir, up));
            }
        }
        else
        {
            AddStraightLeg(result, start, goal, stepSize, 0, 0);
        }
    }

    /// <summary>
    /// Expects an empty result, since it inserts at index 0. That insertion also reverses the
    /// samples: a start at 2.5 heading for the road's start gives 2, 1, 0, and the exact start
    /// point then goes in front. A next node other than the road's start anchor is treated as lying
    /// towards the road's end.
    /// </summary>
    private void AddStartOnRoad(List<Bezier.OrientedPoint> result, Graph.Node start, Graph.Node next, float stepSize)
    {
        var road = start.road!;
        float d = start.distanceAlongRoad;
        var (samples, along) = WorldSamples(road, stepSize);
        bool towardsStart = road.start is not null && next.anchor == road.start;
        if (towardsStart)
        {
            for (int i = 0; i < samples.Count; i++)
            {
                if (along[i] <= d) result.Insert(0, samples[i]);
            }
        }
        else
        {
            for (int i = 0; i < samples.Count; i++)
            {
                if (along[i] >= d) result.Add(samples[i]);
            }
        }
        // A start past the last sample (or before the first) still has the road's end direction.
        var reference = result.Count > 0 ? result[0] : towardsStart ? samples[0] : samples[^1];
        result.Insert(0, new Bezier.OrientedPoint(start.GetWorldPosition(), reference.forward, reference.normal));
    }

    private void AddGoalOnRoad(List<Bezier.OrientedPoint> result, Graph.Node goal, Graph.Node previous, float stepSize)
    {
        var road = goal.road!;
        float d = goal.distanceAlongRoad;
        var (samples, along) = WorldSamples(road, stepSize);
        bool fromEnd = road.end is not null && previous.anchor == road.end;
        // Marks where this road's stretch begins, so that inserting here reverses its samples
        // without disturbing the route already laid. On a road 6 long with the goal at 2.5, coming
        // from the end gives 6, 5, 4, 3, then the goal itself.
        int begin = result.Count;
        if (fromEnd)
        {
            for (int i = 0; i < samples.Count; i++)
            {
                if (along[i] >= d) result.Insert(begin, samples[i]);
            }
        }
        else
        {
            for (int i = 0; i < samples.Count; i++)
            {
                if (along[i] <= d) result.Add(samples[i]);
            }
        }
        var reference = result.Count > 0 ? result[^1] : fromEnd ? samples[^1] : samples[0];
        result.Add(new Bezier.OrientedPoint(goal.GetWorldPosition(), reference.forward, reference.normal));
    }

    /// <summary>
    /// Adds points when both nodes are of type ANCHOR or INTERSECTION, and nothing for other pairs.
    /// </summary>
    private void AddBetween(List<Bezier.OrientedPoint> result, Graph.Node a, Graph.Node b, float stepSize)
    {
        bool aAnchor = a.nodeType == Graph.Node.NodeType.ANCHOR, bAnchor = b.nodeType == Graph.Node.NodeType.ANCHOR;
        bool aCentre = a.nodeType == Graph.Node.NodeType.INTERSECTION, bCentre = b.nodeType == Graph.Node.NodeType.INTERSECTION;
        if (aAnchor && bAnchor)
        {
            var road = a.anchor!.road;
            if (road is not null && (road.start == b.anchor || road.end == b.anchor))
            {
                var (samples, _) = WorldSamples(road, stepSize);
                // Samples run from the road's start to its end, so leaving from the end anchor
                // means inserting them in reverse.
                if (road.end == a.anchor)
                {
                    int begin = result.Count;
                    foreach (var s in samples) result.Insert(begin, s);
                }
                else
                {
                    result.AddRange(samples);
                }
            }
            else
            {
                // No road joins this pair, so the gap gets just its two end points. The second
                // forward is negated because travel runs into that anchor rather than out of it.
                var at = a.anchor.Transform;
                var bt = b.anchor!.Transform;
                result.Add(new Bezier.OrientedPoint(at.Position, at.Forward, at.Up));
                result.Add(new Bezier.OrientedPoint(bt.Position, -bt.Forward, bt.Up));
            }
        }
        else if ((aAnchor && bCentre && b.intersection == a.anchor!.Intersection) || (aCentre && bAnchor && a.intersection == b.anchor!.Intersection))
        {
            // The first node is skipped as already laid. From a centre the anchor is dropped too,
            // because the road stretch or anchor pair that follows begins with it.
            AddStraightLeg(result, a, b, stepSize, 1, aCentre ? 1 : 0);
        }
        else if ((aAnchor || aCentre) && (bAnchor || bCentre))
        {
            AddStraightLeg(result, a, b, stepSize, 1, 0);
        }
    }

    /// <summary>
    /// Evenly spaced points from node <paramref name="a"/> to node <paramref name="b"/> in this
    /// system's space, points <paramref name="first"/> to count − <paramref name="dropLast"/>.
    /// </summary>
    private void AddStraightLeg(List<Bezier.OrientedPoint> result, Graph.Node a, Graph.Node b, float stepSize, int first, int dropLast)
    {
        float l = Vector3.Distance(a.position, b.position);
        var dir = RoadMath.Normalised(b.position - a.position);
        // At least two intervals, with halves rounded to even: a length of 2.5 at step 1 gives 2
        // and 3.5 gives 4. Spacing is therefore near stepSize, not exact, and count intervals make
        // count + 1 points before any are left out.
        int count = Math.Max(2, (int)MathF.Round(l / stepSize, MidpointRounding.ToEven));
        // Node positions are in this system's space, so the world up vectors are brought into it
        // before blending; ToWorldSpace takes the finished point back out.
        var upA = Transform.InverseTransformDirection(UpOf(a));
        var upB = Transform.InverseTransformDirection(UpOf(b));
        for (int i = first; i <= count - dropLast; i++)
        {
            float u = i / (float)count;
            var local = new Bezier.OrientedPoint(a.position + dir * l * u, dir, RoadMath.Normalised(RoadMath.Lerp(upA, upB, u)));
            result.Add(local.ToWorldSpace(Transform));
        }
    }

    private Vector3 UpOf(Graph.Node node)
    {
        if (node.anchor is not null) return node.anchor.Transform.Up;
        if (node.intersection is not null) return node.intersection.Transform.Up;
        return Transform.Up;
    }

    /// <summary>
    /// Leg points copy the direction and normal of the route end they join. With a distance of 12
    /// and step 1, the start leg has 12 points at 0 to 11 from the true start, stopping short of
    /// the existing first point.
    /// </summary>
    private static void AddLeadLegs(List<Bezier.OrientedPoint> result, Vector3 startPosWorld, Vector3 goalPosWorld, float stepSize, float minDst)
    {
        if (result.Count == 0) return;
        var first = result[0];
        float dist = Vector3.Distance(startPosWorld, first.position);
        if (dist >= minDst)
        {
            int n = (int)(dist / stepSize);
            var leg = new List<Bezier.OrientedPoint>(n);
            for (int j = n - 1; j >= 0; j--) leg.Insert(0, new Bezier.OrientedPoint(RoadMath.Lerp(startPosWorld, first.position, j / (float)n), first.forward, first.normal));
            result.InsertRange(0, leg);
        }
        var lastPoint = result[^1];
        dist = Vector3.Distance(goalPosWorld, lastPoint.position);
        if (dist >= minDst)
        {
            int n = (int)(dist / stepSize);
            // Interpolates from the goal back, so counting j down moves away from the route's end
            // and finishes exactly on the goal at j = 0.
            for (int j = n - 1; j >= 0; j--) result.Add(new Bezier.OrientedPoint(RoadMath.Lerp(goalPosWorld, lastPoint.position, j / (float)n), lastPoint.forward, lastPoint.normal));
        }
    }

    /// <summary>A road's samples mapped into world space (new objects), with the running chord distance of each.</summary>
    private static (List<Bezier.OrientedPoint> Samples, List<float> Along) WorldSamples(Road road, float stepSize)
    {
        var local = road.GetEvenlySpacedPoints(stepSize, 1f);
        var samples = new List<Bezier.OrientedPoint>(local.Length);
        var along = new List<float>(local.Length);
        float c = 0f;
        for (int i = 0; i < local.Length; i++)
        {
            // Distance is summed before mapping, in the road's own space, starting at 0 and never
            // falling. Callers compare it with a node's distanceAlongRoad to cut the road at the
            // right sample.
            if (i > 0) c += Vector3.Distance(local[i - 1].position, local[i].position);
            samples.Add(local[i].ToWorldSpace(road.Transform));
            along.Add(c);
        }
        return (samples, along);
    }
}
