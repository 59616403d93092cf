using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Heist;

/// <summary>
/// The jail, where a bust ends: the next game day starts at 05:00:15 with the player and the truck at the
/// jail's two points, the truck's stolen parts confiscated (from objective 10), the heist's vehicle gone,
/// and heists allowed again. The game is saved once all of that has happened. Holds no saved state.
/// </summary>
public sealed class JailBuilding : Component, IBuilding
{
    public const int JAIL_DAY_START_SECONDS = 18015;

    /// <summary>The objective above which the truck's load is confiscated and the arrest notice shown.</summary>
    public const int CONFISCATION_AFTER_OBJECTIVE_ID = 9;

    public const string ARREST_INFO_KEY = "ui_arrest_info";
    public const float ARREST_INFO_SECONDS = 4.5f;

    internal Transform? _jailPlayerRespawnPoint;
    internal Transform? _jailPlayerVehicleSpawnpoint;

    public BuildingType GetBuildingType() => BuildingType.Jail;

    protected override void OnStart()
    {
        if (EnvironmentManager.Instance.IsAlive()) EnvironmentManager.Instance.RegisterBuilding(this);
    }

    /// <summary>Takes a busted player to the jail and starts the next day there (see the class summary).</summary>
    public void MovePlayerToJail()
    {
        // The new day asks for a save of its own; that one would still hold the pre-jail positions and the
        // full load, so the jail saves again at its end (below).
        if (GameTimeManager.Instance.IsAlive()) GameTimeManager.Instance.HandleNextDay(JAIL_DAY_START_SECONDS);
        var vehicles = VehicleManager.Instance.IsAlive() ? VehicleManager.Instance : null;
        if (vehicles?.CurrentVehicle is not null)
        {
            vehicles.ExitVehicle();
            // A blocked exit must not leave a jailed player sitting in the vehicle.
            if (vehicles.CurrentVehicle is not null) vehicles.ForceExitVehicle();
        }
        if (PlayerManager.Instance.IsAlive() && _jailPlayerRespawnPoint is { } respawn)
        {
            PlayerManager.Instance.MovePlayerToPosition(respawn.Position, respawn.Rotation, 0f);
        }
        var truck = vehicles?.PlayerTruckVehicle;
        if (truck.IsAlive() && _jailPlayerVehicleSpawnpoint is { } spawn && truck!.GetVehicleController() is { } controller)
        {
            vehicles!.MoveVehicle(controller, spawn.Position, spawn.Rotation);
        }
        if (CurrentObjectiveId() > CONFISCATION_AFTER_OBJECTIVE_ID)
        {
            if (UiManager.Instance.IsAlive() && UiManager.Instance.GetPopupInfoScreen() is { } popup && LocalizationSystem.Instance.IsAlive())
            {
                popup.ShowPopup(LocalizationSystem.Instance.GetLocalizedString(ARREST_INFO_KEY), ARREST_INFO_SECONDS);
            }
            if (truck.IsAlive()) truck!.ClearPartsContainer(false, false);
        }
        var heist = HeistManager.Instance.IsAlive() ? HeistManager.Instance : null;
        if (heist?.HeistTargetVehicle is { } target && target.IsAlive() && vehicles is not null) vehicles.UnloadVehicle(target);
        if (GameAdsSystem.Instance.IsAlive()) GameAdsSystem.Instance.ShowInterstitial();
        heist?.ResetPlayerCatchedFlag();
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlayMusicWithFadeInOut(SoundType.MainMusic);
        StartRoutine(SaveAfterJail());
    }

    /// <summary>
    /// Saves once the moves have landed (the player's at the next tween step, the truck's at the end of the
    /// frame) and no other save is still being written, which would drop this request.
    /// </summary>
    private IEnumerator SaveAfterJail()
    {
        yield return null;
        yield return null;
        var save = GameDataSystem.Instance;
        if (!save.IsAlive()) yield break;
        while (save.IsSaving) yield return null;
        save.SaveData(false, false);
    }

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
}
