using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>
/// The proportions of one vehicle model, in metres from the model's ground centre (y up, +z forward).
/// <see cref="CabinRear"/> to <see cref="CabinFront"/> is the glass house at the belt line; the roof
/// runs from <see cref="RoofRear"/> to <see cref="RoofFront"/>; a hatchback's rear opens as one tall hatch.
/// </summary>
internal sealed record VehicleShape(
    VehicleType Type,
    float Length,
    float Width,
    float Sill,
    float Belt,
    float Roof,
    float CabinRear,
    float CabinFront,
    float RoofRear,
    float RoofFront,
    float WheelRadius,
    float Axle,
    int Doors,
    bool Hatchback)
{
    public float HalfLength => Length / 2f;

    public float HalfWidth => Width / 2f;

    /// <summary>Floor of the engine bay and the trunk well.</summary>
    public float Well => Belt - 0.36f;

    public static readonly VehicleShape TigherBoat = new(VehicleType.Tigher_Boat, 5.1f, 1.92f, 0.34f, 0.98f, 1.46f,
        -1.05f, 0.95f, -0.75f, 0.42f, 0.37f, 1.62f, 4, false);

    public static readonly VehicleShape Waygoon = new(VehicleType.Waygoon, 4.7f, 1.9f, 0.36f, 1.02f, 1.9f,
        -2.33f, 1.1f, -2.3f, 0.55f, 0.36f, 1.5f, 4, true);

    public static readonly VehicleShape TigherCobra = new(VehicleType.Tigher_Cobra, 4.4f, 1.86f, 0.26f, 0.8f, 1.2f,
        -0.75f, 0.6f, -0.45f, 0.1f, 0.35f, 1.42f, 2, false);

    public static readonly VehicleShape Raven = new(VehicleType.Raven, 4.7f, 1.96f, 0.5f, 1.18f, 1.82f,
        -2.33f, 0.85f, -2.3f, 0.35f, 0.43f, 1.45f, 4, true);

    public static IReadOnlyList<VehicleShape> All { get; } = [TigherBoat, Waygoon, TigherCobra, Raven];

    public static VehicleShape For(VehicleType type) => All.FirstOrDefault(s => s.Type == type) ?? TigherBoat;
}
