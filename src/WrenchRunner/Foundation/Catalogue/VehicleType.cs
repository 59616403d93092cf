namespace WrenchRunner.Foundation;

/// <summary>A vehicle model; <c>None</c> marks parts that fit any model. The integer values are stored in save records.</summary>
public enum VehicleType
{
    Tigher_Boat = 0,
    Tigher_Cobra = 1,
    None = 2,
    Waygoon = 3,
    Raven = 4,
}
