namespace WrenchRunner.Engine;

/// <summary>
/// The existence test of scene objects and components. False for null, after destruction (end of frame)
/// and once the object's world has been disposed, so a static reference left over from an ended world
/// reads as gone instead of reaching into that world.
/// </summary>
public static class IsAliveExtensions
{
    public static bool IsAlive(this GameObject? gameObject) =>
        gameObject is not null && !gameObject.IsDestroyed && !gameObject.World.IsDisposed;

    public static bool IsAlive(this Component? component) =>
        component is not null && !component.IsDestroyed && !component.World.IsDisposed;
}
