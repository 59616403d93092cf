using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>The early tutorial's bust: no jail, the player and the truck are simply put back at the warehouse.</summary>
public sealed partial class TutorialManager
{
    /// <summary>Where a player busted early in the tutorial wakes: before the warehouse, facing the main road.</summary>
    internal static readonly Vector3 Step5BustedPosition = new(4f, 0.92f, -4f);
    internal static readonly Vector3 Step5BustedEuler = new(0f, 180f, 0f);

    /// <summary>Called by the busted screen when the player is caught at objective 5 or lower.</summary>
    public void HandleStep5Busted()
    {
        var vehicles = VehicleManager.Instance.IsAlive() ? VehicleManager.Instance : null;
        vehicles?.ExitVehicle();
        if (PlayerManager.Instance.IsAlive())
        {
            PlayerManager.Instance.MovePlayerToPosition(Step5BustedPosition, MathUtil.FromEulerDegrees(Step5BustedEuler.X, Step5BustedEuler.Y, Step5BustedEuler.Z), 0f);
        }
        if (EnvironmentManager.Instance.IsAlive() && EnvironmentManager.Instance.TryGetBuilding<PlayerWarehouse>(out var warehouse) && vehicles?.PlayerTruckVehicle is { } truck)
        {
            warehouse.MovePlayerVehicleToRespawnPoint(truck, false);
        }
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlayMusicWithFadeInOut(SoundType.MainMusic);
        if (HeistManager.Instance.IsAlive()) HeistManager.Instance.ResetPlayerCatchedFlag();
    }
}
