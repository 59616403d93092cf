/*
 * Holds one point of the route graph, in a form the A* search can measure. Each constructor that
 * receives a place converts it from world space into the road system's local space once, so a node
 * does not follow an object that moves later. The search compares these local positions directly
 * for its heuristic and virtual links, so nodes searched together must share one road system.
 */
using System.Numerics;

namespace WrenchRunner.RoadNetwork;

public sealed partial class RoadSystem
{
    public sealed partial class Graph
    {
        /// <summary>A route-graph node: an intersection centre, an anchor, or a temporary entry or exit point of one search.</summary>
        public sealed class Node : AStar.NodeBase
        {
            public enum NodeType
            {
                INTERSECTION = 0,
                ANCHOR = 1,
                ENTRY_EXIT = 2,
            }

            public NodeType nodeType;
            public RoadSystem? roadSystem;
            public Intersection? intersection;
            public RoadAnchor? anchor;
            public Road? road;

            /// <summary>For an entry or exit: the distance from its road's start, or from its intersection's centre along the stub.</summary>
            public float distanceAlongRoad;

            public Node(RoadSystem roadSystem, Intersection intersection)
            {
                nodeType = NodeType.INTERSECTION;
                this.roadSystem = roadSystem;
                this.intersection = intersection;
                position = roadSystem.Transform.InverseTransformPoint(intersection.Transform.Position);
            }

            public Node(RoadSystem roadSystem, RoadAnchor anchor)
            {
                nodeType = NodeType.ANCHOR;
                this.roadSystem = roadSystem;
                this.anchor = anchor;
                // Copied now, so a later change of the anchor's intersection does not reach this
                // node.
                intersection = anchor.Intersection;
                position = roadSystem.Transform.InverseTransformPoint(anchor.Transform.Position);
            }

            public Node(RoadSystem roadSystem, Vector3 worldPosition, Road road, float distanceAlongRoad)
            {
                nodeType = NodeType.ENTRY_EXIT;
                this.roadSystem = roadSystem;
                this.road = road;
                this.distanceAlongRoad = distanceAlongRoad;
                position = roadSystem.Transform.InverseTransformPoint(worldPosition);
            }

            /// <summary>
            /// An end on the stub between an anchor and its intersection's centre; road and
            /// intersection stay null, and the anchor identifies the stub.
            /// </summary>
            public Node(RoadSystem roadSystem, Vector3 worldPosition, RoadAnchor anchor, float distanceAlongRoad)
            {
                nodeType = NodeType.ENTRY_EXIT;
                this.roadSystem = roadSystem;
                this.anchor = anchor;
                this.distanceAlongRoad = distanceAlongRoad;
                position = roadSystem.Transform.InverseTransformPoint(worldPosition);
            }

            /// <summary>
            /// Assigns no position: set it in local space before searching.
            /// </summary>
            public Node(RoadSystem roadSystem)
            {
                nodeType = NodeType.ENTRY_EXIT;
                this.roadSystem = roadSystem;
            }

            /// <summary>
            /// Undoes the constructors' conversion: with an unrotated, unscaled system at (10, 0,
            /// 0), a stored (3, 0, 4) returns (13, 0, 4). Without a system the position is returned
            /// unchanged.
            /// </summary>
            public Vector3 GetWorldPosition() => roadSystem is null ? position : roadSystem.Transform.TransformPoint(position);

            /// <summary>
            /// The intersection's name wins, so an anchor node that has an intersection prints that
            /// name, not the anchor's.
            /// </summary>
            public override string ToString() => $"Node({nodeType}, {intersection?.Name ?? anchor?.Name ?? road?.Name}, {position})";
        }
    }
}
