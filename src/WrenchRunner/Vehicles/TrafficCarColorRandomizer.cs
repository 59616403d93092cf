using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Paints a traffic car's body in a colour drawn from a list when the car is created, then removes
/// itself. The body is one material of the car's renderer, at a set index. Tuning values.
/// </summary>
public sealed class TrafficCarColorRandomizer : Component
{
    internal MeshRenderer? _vehicleMesh;
    internal int _bodyMaterialIndex;
    internal Color[] _avaliableColors = [];

    protected override void OnCreate()
    {
        Paint();
        Destroy(this);
    }

    private void Paint()
    {
        if (_vehicleMesh is null || _avaliableColors.Length == 0) return;
        var materials = _vehicleMesh.Materials;
        if (_bodyMaterialIndex < 0 || _bodyMaterialIndex >= materials.Length)
        {
            Log.Warning($"{Name}: no body material at index {_bodyMaterialIndex} of {materials.Length}; the car keeps its colour.");
            return;
        }
        materials[_bodyMaterialIndex].Color = _avaliableColors[GameRandom.Range(0, _avaliableColors.Length)];
        _vehicleMesh.Materials = materials;
    }
}
