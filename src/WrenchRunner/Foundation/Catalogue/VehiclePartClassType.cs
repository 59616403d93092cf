namespace WrenchRunner.Foundation;

/// <summary>The kind of a vehicle part. The integer values are stored in save records.</summary>
public enum VehiclePartClassType
{
    Door = 0,
    Window = 1,
    Hood = 2,
    Trunk = 3,
    Mirror = 4,
    Engine = 5,
    Battery = 6,
    Radiator = 7,
    Seat = 8,
    SteeringWheel = 9,
    Tire = 10,
    BrakeDisc = 11,
    BrakePad = 12,
    Rim = 13,
    Light = 14,
    Plate = 15,
    Stamp = 16,
    ShopItem = 17,
}
