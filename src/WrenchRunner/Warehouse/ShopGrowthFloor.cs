using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The floor behind the movable shop wall, in strips, one a shop section: a strip is placeable shop floor
/// only while the wall stands at or beyond the strip's far edge, so no furniture is put down in a section
/// not bought yet (it would stand behind the wall, out of everyone's reach). Read every frame, so a bought
/// section and a load both count once the wall has got there. Scene data; game thread only.
/// </summary>
public sealed class ShopGrowthFloor : Component
{
    /// <summary>How close the wall must come to a strip's far edge, in metres.</summary>
    internal const float EDGE_TOLERANCE = 0.01f;

    internal Transform? _growthWall;

    /// <summary>The strips in order from the shop outward, with their far edges in the wall's local z.</summary>
    internal GameObject[] _strips = [];
    internal float[] _stripFarEdges = [];

    internal int _placeableLayer;
    internal int _closedLayer;

    protected override void OnUpdate()
    {
        if (_growthWall is null) return;
        float wallZ = _growthWall.LocalPosition.Z;
        for (int i = 0; i < _strips.Length && i < _stripFarEdges.Length; i++)
        {
            _strips[i].Layer = wallZ >= _stripFarEdges[i] - EDGE_TOLERANCE ? _placeableLayer : _closedLayer;
        }
    }
}
