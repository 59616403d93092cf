using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Stand-in for the vehicle manager's spawning (spawn points, rarity draws, saving and the daily
/// replacement come with the vehicle-manager issue): when the scene starts it parks one vehicle of every
/// catalogue kind, in catalogue order, on its spots and prepares each as the manager will. Game thread.
/// </summary>
public sealed class ParkedVehiclesSeeder : Component
{
    internal List<Transform> _parkingSpots = new();

    private readonly List<VehicleObject> _parkedVehicles = new();

    internal IReadOnlyList<VehicleObject> ParkedVehicles => _parkedVehicles;

    protected override void OnStart()
    {
        var datas = ResourcesSystem.Instance._vehicleDatas;
        for (int i = 0; i < datas.Count && i < _parkingSpots.Count; i++)
        {
            var spot = _parkingSpots[i];
            var copy = Templates.Instantiate(datas[i].GetVehicleTemplateReference(), spot.Position, spot.Rotation);
            if (copy.GetComponent<VehicleObject>() is not { } vehicle) continue;
            vehicle.PrepareVehicle(datas[i], false);
            vehicle.SetSpawnpointId(i);
            _parkedVehicles.Add(vehicle);
        }
    }
}
