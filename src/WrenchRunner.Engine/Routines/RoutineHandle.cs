namespace WrenchRunner.Engine;

/// <summary>A started routine. Each start makes a fresh handle; handles are never reused.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, long id)
    {
        Owner = owner;
        Id = id;
    }

    public Component Owner { get; }

    public long Id { get; }

    /// <summary>False once the routine ended, was stopped, or its owner was deactivated or destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    public override string ToString() => $"Routine#{Id}({Owner.GetType().Name}, {(IsRunning ? "running" : "ended")})";
}
