namespace WrenchRunner.Engine;

/// <summary>
/// A per-world service that takes part in the frame at fixed points (input, physics, drawing...).
/// Every system declares its <see cref="Phase"/>; at each step the world's systems run in order of
/// phase, then <see cref="Order"/>, then type name (see <see cref="SystemPhase"/>). Every hook runs
/// on the game thread.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>The world this system belongs to; set when it is added.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Where the system runs among the others at every step.</summary>
    public abstract SystemPhase Phase { get; }

    /// <summary>Order within the phase, lowest first, for systems of one phase that read each other's results.</summary>
    public virtual int Order => 0;

    /// <summary>Step 1 of the frame: poll devices and turn them into actions and pointer events.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Step 2, once per fixed step: advance the simulation by <paramref name="fixedDelta"/>.</summary>
    protected internal virtual void OnFixedStep(float fixedDelta) { }

    /// <summary>Step 2, after each fixed step: deliver callbacks the simulation produced.</summary>
    protected internal virtual void OnAfterFixedStep() { }

    /// <summary>
    /// Step 2, once per frame after its fixed steps (also when none ran): <paramref name="fraction"/> is how
    /// far the frame's time lies past the last fixed step, from 0 to 1 of a step (for interpolating poses).
    /// </summary>
    protected internal virtual void OnFixedStepsDone(float fraction) { }

    /// <summary>Step 8, after the late per-frame calls: tweens, then layout, sound and the rest, by phase.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Step 9: draw the frame (hosts only).</summary>
    protected internal virtual void OnDraw() { }

    /// <summary>Called when an object is about to leave the world (step 11), before its components' destroyed calls.</summary>
    protected internal virtual void OnObjectDestroyed(GameObject gameObject) { }

    /// <summary>Called once when the world is disposed.</summary>
    protected internal virtual void OnShutdown() { }
}
