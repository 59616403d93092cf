namespace WrenchRunner.Engine;

/// <summary>The existence test of scene objects and components. False for null and after destruction (end of frame).</summary>
public static class IsAliveExtensions
{
    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
}
