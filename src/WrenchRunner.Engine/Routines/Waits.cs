namespace WrenchRunner.Engine;

/// <summary>
/// Something a routine can yield. Besides these, a routine may yield null (resume next frame), an
/// <see cref="System.Collections.IEnumerator"/> (run it nested, resume when it ends), a
/// <see cref="RoutineHandle"/> (resume when that routine ends) or a <see cref="Task"/> (resume when it completes).
/// Wait objects hold no per-use state, so one instance may be yielded again and again.
/// </summary>
public abstract class RoutineWait
{
}

/// <summary>Resumes on the first frame whose scaled time is at or after the deadline (time of the yield + seconds).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Like <see cref="WaitSeconds"/> on real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first later frame at which the predicate holds (checked once per frame, at the routine step).</summary>
public sealed class WaitUntil(Func<bool> predicate) : RoutineWait
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes on the first later frame at which the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : RoutineWait
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes at the end of the current frame, after drawing (or of the next one when yielded after it).</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>
/// Resumes after the next fixed step (its fixed-step calls and physics) ends; yielded again at once, it
/// resumes after every fixed step, several times in a long frame and not at all in a frame without one.
/// </summary>
public sealed class WaitFixedStep : RoutineWait
{
    public static readonly WaitFixedStep Instance = new();
}
