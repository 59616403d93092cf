namespace WrenchRunner.Tasks;

/// <summary>What a bar character's task asks for. <see cref="StealVehicle"/> is never drawn.</summary>
public enum TaskType
{
    None = 0,
    DestroyVehicle = 1,
    StealParts = 2,
    StealVehicle = 3,
}
