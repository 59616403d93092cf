using WrenchRunner.Engine;
using WrenchRunner.Vehicles;

namespace WrenchRunner.UI;

/// <summary>Stand-in for the observation bar (built with the heist screens): it only keeps which vehicle it shows.</summary>
public sealed class ObservationTopBarUI : Component
{
    internal VehicleObject? ShownVehicle { get; private set; }

    public void EnableObservationBar(VehicleObject targetVehicle) => ShownVehicle = targetVehicle;

    public void HideObservationBar() => ShownVehicle = null;
}
