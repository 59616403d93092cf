using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Heist;

/// <summary>
/// The glowing circle around the vehicle of a live heist: its particles fade in as the police come, and
/// the player leaving its trigger (on foot, or in the vehicle they drive) is an escape. Entering it again
/// changes nothing. Trigger calls arrive after the fixed step.
/// </summary>
public sealed class HeistAreaCircle : Component, ITriggerHandler
{
    /// <summary>Raised with false when the player leaves the circle.</summary>
    public static event Action<bool> e_OnPlayerStateInHeistAreaChanged = delegate { };

    internal ParticleSystem? _heistAreaCircleParticles;
    internal VehicleObject? _targetVehicle;

    /// <summary>Every emitter of the ring (the first is <see cref="_heistAreaCircleParticles"/>); all take the same colour.</summary>
    internal List<ParticleSystem> _ringParticles = new();

    public void SetTargetVehicle(VehicleObject targetVehicle) => _targetVehicle = targetVehicle;

    internal VehicleObject? TargetVehicle => _targetVehicle;

    protected override void OnUpdate()
    {
        if (!HeistManager.Instance.IsAlive() || !HeistManager.Instance.IsHeistLive) return;
        SetParticlesAlpha(HeistManager.Instance.GetNormalizedHeistTimeLeftValue());
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        e_OnPlayerStateInHeistAreaChanged(false);
        SetParticlesAlpha(0f);
        if (HeistManager.Instance.IsAlive()) HeistManager.Instance.FinishHeist();
    }

    /// <summary>
    /// The player's body, its object active and its collider on, while on foot, or the very vehicle the player drives:
    /// another drivable vehicle leaving the circle is not the player.
    /// </summary>
    private static bool IsPlayer(Collider collider)
    {
        var vehicles = VehicleManager.Instance.IsAlive() ? VehicleManager.Instance : null;
        var driven = vehicles?.CurrentVehicle;
        if (driven is null)
        {
            // Switching the body's controller off (a frozen player: the police-delay offer, a teleport)
            // also reports an exit, with the collider already off; the player has not left.
            var body = AreaOccupants.Find<PlayerObject>(collider);
            return body is not null && body.GameObject.ActiveInHierarchy && collider.Enabled;
        }
        var vehicle = AreaOccupants.Find<DriveableVehicle>(collider);
        return vehicle is not null && ReferenceEquals(vehicle, driven);
    }

    private void SetParticlesAlpha(float alpha)
    {
        if (_heistAreaCircleParticles is not null) SetAlpha(_heistAreaCircleParticles, alpha);
        foreach (var particles in _ringParticles) SetAlpha(particles, alpha);
    }

    private static void SetAlpha(ParticleSystem particles, float alpha)
    {
        var c = particles.StartColor;
        particles.StartColor = new Color(c.R, c.G, c.B, alpha);
    }
}
