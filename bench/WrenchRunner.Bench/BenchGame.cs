using WrenchRunner.Engine;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Bench;

/// <summary>Starts the game for a benchmark as a returning player finds it: the first launch's consent already answered, so no dialog covers the town.</summary>
internal static class BenchGame
{
    public static void Boot(World world)
    {
        world.Preferences.SetInt(GDPRMain.ANALYTICS_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.APPROPRIATE_AGE_KEY, 1);
        GameEntry.Boot(world);
    }

    /// <summary>
    /// Steps the booted game at 60 frames a second until the vehicle manager's vehicles are parked and
    /// started, for at most <paramref name="seconds"/> of game time; returns how many there are.
    /// </summary>
    public static int StepUntilParked(World world, int seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            world.Step(1f / 60f);
            var parked = VehicleManager.Instance?.SpawnedVehicles;
            if (parked is not null && parked.Count > 0 && parked.All(v => v.WasVehicleInitialized)) return parked.Count;
        }
        throw new InvalidOperationException($"The town's vehicles were not parked within {seconds} seconds of game time.");
    }

    /// <summary>Opens the shop door as the player does, so customers can walk in; it closes again on every start of the game.</summary>
    public static void OpenShopDoor(PlayerWarehouse warehouse)
    {
        var town = warehouse.GetShopNavMeshTransform()?.Parent ?? throw new InvalidOperationException("The shop has no walking surface.");
        var door = town.GameObject.GetComponentsInChildren<Doors>(includeInactive: true).FirstOrDefault(d => d.GameObject.Name == "ShopDoor")
            ?? throw new InvalidOperationException("The shop has no door.");
        if (door.AreDoorsClosed) door.HandleDoors(true);
    }
}
