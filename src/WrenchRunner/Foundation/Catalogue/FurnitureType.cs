namespace WrenchRunner.Foundation;

/// <summary>The kind of shop cupboard whose shelves take a part. The integer values are stored in save records.</summary>
public enum FurnitureType
{
    StandardCupboard = 0,
    WheelsCupboard = 1,
}
