using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// One wheel of a <see cref="VehicleController"/>: where its suspension is mounted on the car (local
/// metres), how it springs, and whether it steers, drives and locks under the handbrake. The state
/// members are written by the controller each fixed step.
/// </summary>
public sealed class VehicleWheel : ICopiedWithObject
{
    public VehicleWheel(Vector3 mount, bool steers, bool drives)
    {
        Mount = mount;
        Steers = steers;
        Drives = drives;
        Handbrake = !steers;
    }

    /// <summary>Top of the suspension travel in the car's local space; the wheel hangs below it.</summary>
    public Vector3 Mount { get; set; }

    public float Radius { get; set; } = 0.34f;

    /// <summary>Suspension travel from fully extended to the mount, in metres.</summary>
    public float SuspensionLength { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Stiffness { get; set; } = 32000f;

    /// <summary>Damping in newtons per metre per second of compression speed.</summary>
    public float Damping { get; set; } = 3500f;

    public bool Steers { get; set; }

    public bool Drives { get; set; }

    /// <summary>Locked by the handbrake (the rear wheels unless set otherwise).</summary>
    public bool Handbrake { get; set; }

    /// <summary>Optional wheel model, placed at the wheel's centre, steered and spun.</summary>
    public Transform? Visual { get; set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Metres of suspension compression in the last fixed step.</summary>
    public float Compression { get; internal set; }

    /// <summary>Newtons the wheel presses on the ground with.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Spin in radians per second (from the ground speed).</summary>
    public float AngularVelocity { get; internal set; }

    internal float SpinAngle { get; set; }

    /// <summary>A copied car gets its own wheels with the same settings, their models mapped into the copy.</summary>
    public object CopyFor(Func<object?, object?> remap) => new VehicleWheel(Mount, Steers, Drives)
    {
        Radius = Radius,
        SuspensionLength = SuspensionLength,
        Stiffness = Stiffness,
        Damping = Damping,
        Handbrake = Handbrake,
        Visual = remap(Visual) as Transform,
    };
}
