using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Heist;

/// <summary>
/// Stand-in for the heist manager (the police countdown, escape and bust come with the heist issue): it
/// keeps the alarmed vehicle, announces the start and lets the end be announced, and holds the thief
/// sense's target. Game thread only.
/// </summary>
public sealed class HeistManager : Singleton<HeistManager>
{
    /// <summary>Started, Finished, PlayerBusted (a bust is followed by Finished in the same frame).</summary>
    public static event Action<HeistStateType> e_OnHeistStateChanged = delegate { };

    /// <summary>The vehicle of the current or the last heist; never cleared.</summary>
    public VehicleObject? HeistTargetVehicle { get; private set; }

    /// <summary>True from a start until the heist ends.</summary>
    public bool IsHeistLive { get; private set; }

    public VehicleObject? ThiefSenseTargetVehicle { get; private set; }

    /// <summary>Called by a parked vehicle on every suspicious action once its alarm is on; ignored while a heist runs.</summary>
    public void StartHeist(VehicleObject heistTargetVehicle)
    {
        if (IsHeistLive) return;
        HeistTargetVehicle = heistTargetVehicle;
        IsHeistLive = true;
        e_OnHeistStateChanged(HeistStateType.Started);
    }

    /// <summary>Ends the running heist: an escape announces Finished, a bust PlayerBusted and then Finished.</summary>
    public void FinishHeist(bool isPlayerBusted)
    {
        if (!IsHeistLive) return;
        IsHeistLive = false;
        if (isPlayerBusted) e_OnHeistStateChanged(HeistStateType.PlayerBusted);
        e_OnHeistStateChanged(HeistStateType.Finished);
    }

    /// <summary>The alarm jammer holds the police; without the hand tools it never does.</summary>
    public bool IsPoliceJammed() => false;

    public void SetThiefSenseTargetVehicle(VehicleObject? targetVehicle) => ThiefSenseTargetVehicle = targetVehicle;

    public bool IsThisTargetThiefSenseVehicle(VehicleObject vehicle) => ReferenceEquals(ThiefSenseTargetVehicle, vehicle);
}
