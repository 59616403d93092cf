using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// A place where a parked vehicle may stand. It is available while nothing was found on it since the
/// last daily reload and the vehicle put there (if any) has gone. Game thread only.
/// </summary>
public sealed class VehicleSpawnpoint : Component
{
    /// <summary>Its index in the vehicle manager's list, set when the scene starts.</summary>
    public int SpawnpointId { get; internal set; }

    internal bool _isPrioritySpawnpoint;
    internal VehicleObject? _spawnpointVehicle;

    /// <summary>Centre of the check sphere; the point itself when unset.</summary>
    internal Transform? _collisionCheckTransform;

    /// <summary>Radius of the check sphere, metres; tuning.</summary>
    internal float _collisionCheckSize = 2f;

    internal bool _isSpawnpointFree = true;

    /// <summary>Debug only: draw the check sphere.</summary>
    internal bool _visualizeSpawnpoint;

    private static readonly Collider?[] s_hits = new Collider?[64];

    internal VehicleObject? SpawnpointVehicle => Exists(_spawnpointVehicle) ? _spawnpointVehicle : null;

    /// <summary>
    /// Tests the check sphere: a solid collider belonging to a parked or drivable vehicle marks the point
    /// taken until the next reload. True while the point is free and the vehicle put here (if any) is gone.
    /// </summary>
    public bool IsSpawnpointAvaliable()
    {
        var centre = (_collisionCheckTransform ?? Transform).Position;
        int count = Physics.OverlapSphere(centre, _collisionCheckSize, s_hits, ~0, TriggerQuery.Ignore);
        for (int i = 0; i < count; i++)
        {
            var collider = s_hits[i];
            s_hits[i] = null;
            if (collider is null || !IsVehicle(collider)) continue;
            _isSpawnpointFree = false;
        }
        return _isSpawnpointFree && !Exists(_spawnpointVehicle);
    }

    /// <summary>Remembers the vehicle put here and gives it this point's id.</summary>
    public void SetSpawnpointVehicle(VehicleObject vehicle)
    {
        _spawnpointVehicle = vehicle;
        vehicle.SetSpawnpointId(SpawnpointId);
    }

    internal void MarkFree(bool isFree) => _isSpawnpointFree = isFree;

    /// <summary>Alive and not released: a vehicle released this frame already counts as gone.</summary>
    internal static bool Exists(Component? vehicle) => vehicle.IsAlive() && !vehicle!.GameObject.IsDestroying;

    private static bool IsVehicle(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<VehicleObject>() is not null || t.GameObject.GetComponent<DriveableVehicle>() is not null) return true;
        }
        return false;
    }
}
