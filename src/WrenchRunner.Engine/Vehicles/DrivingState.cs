using System.Runtime.CompilerServices;

namespace WrenchRunner.Engine;

/// <summary>
/// What a world knows about driving: the car the player drives and whether the on-screen controls
/// are shown. Each world has its own, so a world never sees the car or the controls of another.
/// </summary>
internal sealed class DrivingState
{
    private static readonly ConditionalWeakTable<World, DrivingState> s_byWorld = new();

    public VehicleController? Active { get; set; }

    public bool OnScreenControls { get; private set; }

    public event Action<bool>? OnScreenControlsChanged;

    public static DrivingState Of(World world) => s_byWorld.GetValue(world, static _ => new DrivingState());

    /// <summary>The state of <paramref name="world"/>, or null when nothing about driving was set there yet.</summary>
    public static DrivingState? Find(World world) => s_byWorld.TryGetValue(world, out var state) ? state : null;

    public void SetOnScreenControls(bool value)
    {
        if (OnScreenControls == value) return;
        OnScreenControls = value;
        OnScreenControlsChanged?.Invoke(value);
    }
}
