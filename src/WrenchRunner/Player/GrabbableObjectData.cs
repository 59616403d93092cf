using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>How a carried object sits under the grab point: local position and local euler angles (degrees).</summary>
public readonly record struct GrabbableObjectData(Transform ObjectTransform, Vector3 PositionAfterGrab, Vector3 RotationAfterGrab);
