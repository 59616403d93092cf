namespace WrenchRunner.Engine;

/// <summary>Where the driving camera sits.</summary>
public enum VehicleCameraMode
{
    /// <summary>At the driver's eyes, turning with the car.</summary>
    FirstPerson,

    /// <summary>Behind and above the car, following it smoothly.</summary>
    ThirdPerson,
}
