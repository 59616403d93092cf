using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Base of the game's managers and services: the creation step makes this object the static
/// <see cref="Instance"/> of <typeparamref name="T"/>, so the last object created wins. Readers use
/// <see cref="Instance"/> without testing it; the scenes must hold the service before its first reader.
/// <see cref="Instance"/> is never cleared: after destruction it still refers to the dead object.
/// </summary>
public abstract class StaticInstance<T> : Component where T : StaticInstance<T>
{
    /// <summary>The current object of <typeparamref name="T"/>; empty until the first one has run its creation step.</summary>
    public static T Instance { get; private set; } = null!;

    /// <summary>The creation step (engine creation call, before any start step of the same scene load).</summary>
    protected override void OnCreate()
    {
        Instance = (T)this;
    }

    /// <summary>True when <see cref="Instance"/> holds an object that is alive in this object's world.</summary>
    protected bool HasLiveInstanceOtherThanThis()
    {
        var existing = Instance;
        return existing is not null && !ReferenceEquals(existing, this) && existing.IsAlive() && !existing.IsDestroying
            && ReferenceEquals(existing.World, World);
    }
}
