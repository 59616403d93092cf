namespace WrenchRunner.Player;

/// <summary>Something that sinks in a <see cref="WaterObject"/>: the player body or a drivable vehicle. Game thread only.</summary>
public interface IDrownable
{
    /// <summary>World height of the object's reference point, in metres.</summary>
    float GetObjectYPosValue();

    /// <summary>How far it has sunk, 0 (at the surface) to 1 (drowned).</summary>
    float GetDrownValue();

    void SetDrownValue(float drownValue);

    /// <summary>Called once by the water when the drown value reaches 1.</summary>
    void HandleDrown();
}
