namespace WrenchRunner.Engine;

/// <summary>
/// A running change of a value over time. A tween is a pure function of its start time on its
/// world's clock, its delay, duration, ease and loops: the value at any frame is computed from the
/// time elapsed since the tween was made, never accumulated, so stepping the world to 25 % of the
/// duration shows the value at 25 %.
/// <para>
/// Timing. A tween is made on the game thread (any phase) and starts counting from the clock time of
/// the frame it was made in. It is advanced at step 8 of the frame by the world's <see cref="TweenSystem"/>.
/// Its start values are read when its delay has passed (not when it is made), so a tween queued
/// behind another on the same property starts from where the other left it. A zero-length tween
/// lands on its end value and completes at the next tween step. Tweens run on scaled time unless
/// <see cref="TweenOptions.SetUnscaled{T}"/> says otherwise, and keep running on inactive objects.
/// </para>
/// <para>
/// Ownership. <see cref="Target"/> groups tweens for <see cref="Tweens.Kill"/> and
/// <see cref="Tweens.IsTweening"/>. When the target is a <see cref="GameObject"/>, a <see cref="Component"/>
/// or a <see cref="Transform"/> and its object has been destroyed, the tween is dropped silently
/// (no completion); so is a tween whose <see cref="Owner"/> (a component) has been destroyed, which
/// is how a tween of a material or a sound ends with the object that made it. Killing never runs
/// the completion callback unless asked to complete; killing from inside any tween's completion is safe.
/// </para>
/// <para>
/// Adding a tween kind. A new kind (a widget's anchored position, a material colour, a volume) is an
/// extension method over <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> (or one of
/// its overloads) that sets the target, for example:
/// <code>
/// public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
///     Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
/// </code>
/// A kind whose value is not a plain interpolation uses <see cref="Tweens.Custom"/> with a start call
/// (read the start values) and an apply call (write the value at an eased position).
/// </para>
/// Options are set with the fluent methods of <see cref="TweenOptions"/> (SetEase, SetDelay,
/// SetLoops, OnComplete...), right after the tween is made and before it starts.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every tween that does not set one (sequences excepted: they are linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const double TimeEpsilon = 1e-9;

    private double _startTime;
    private double _pausedElapsed;
    private bool _paused;
    private bool _killed;
    private bool _completed;
    private GameClock? _clock;

    private protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    /// <summary>Seconds of one loop (without the delay).</summary>
    public float Duration { get; private protected set; }

    public Ease Ease { get; internal set; } = DefaultEase;

    /// <summary>Seconds before the tween starts (read its start values), counted from its making or restart.</summary>
    public float Delay { get; internal set; }

    /// <summary>How many times the tween plays; -1 plays until killed.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True when the end value is an offset from the start value, resolved when the tween starts.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The object the tween belongs to, for kill and is-tweening by target; null when none was set.</summary>
    public object? Target { get; internal set; }

    /// <summary>The component whose destruction ends the tween (see <see cref="TweenOptions.SetOwner{T}"/>), or null.</summary>
    public Component? Owner { get; internal set; }

    /// <summary>The sequence that plays this tween, or null when the tween plays on its own.</summary>
    public TweenSequence? Sequence { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    public bool IsComplete => _completed;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds since the tween was made or restarted, delay included, on the tween's clock.</summary>
    public double Elapsed => _paused || _clock is null ? _pausedElapsed : Now - _startTime;

    /// <summary>Progress through every loop, 0 to 1 (through the current loop when loops are endless).</summary>
    public float Progress
    {
        get
        {
            if (_completed) return 1f;
            double t = Math.Max(0, Elapsed - Delay);
            if (Duration <= 0f) return HasStarted ? 1f : 0f;
            if (Loops < 0) return (float)(t / Duration % 1.0);
            return (float)Math.Clamp(t / (Duration * (double)Loops), 0, 1);
        }
    }

    internal Action? CompleteCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StartCallback { get; set; }

    /// <summary>Whole span of the tween inside a sequence: every loop (endless counts as one).</summary>
    internal double Span => Duration * (double)Math.Max(1, Loops);

    private double Now => IsUnscaled ? _clock!.RealTime : _clock!.Time;

    /// <summary>Ends the tween where it is. With <paramref name="complete"/>, first jumps to its end values and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        _killed = true;
    }

    /// <summary>Jumps to the end values (the end of the current loop when loops are endless), runs the completion and ends the tween.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        int loop = Loops > 0 ? Loops - 1 : Duration > 0f ? (int)Math.Min(int.MaxValue, Math.Floor(Math.Max(0, Elapsed - Delay) / Duration)) : 0;
        EnsureStarted();
        Render(loop, 1f);
        UpdateCallback?.Invoke();
        Finish();
    }

    /// <summary>
    /// Plays the tween again from its start: the start values are written back at once (when it had
    /// started), then it runs again from the beginning, waiting its delay again when
    /// <paramref name="includeDelay"/>. Followed by <see cref="Kill"/>, it rewinds the target.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        Rewind();
        _paused = false;
        _pausedElapsed = 0;
        if (_clock is not null) _startTime = Now - (includeDelay ? 0 : Delay);
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!IsActive || _paused) return;
        _pausedElapsed = Elapsed;
        _paused = true;
    }

    public void Play()
    {
        if (!IsActive || !_paused) return;
        _paused = false;
        if (_clock is not null) _startTime = Now - _pausedElapsed;
    }

    internal void SetUnscaled(bool unscaled)
    {
        if (unscaled == IsUnscaled) return;
        double elapsed = Elapsed;
        IsUnscaled = unscaled;
        if (_clock is not null && !_paused) _startTime = Now - elapsed;
    }

    internal void Attach(TweenSystem system)
    {
        _clock = system.World.Clock;
        _startTime = Now;
    }

    /// <summary>False when the owner, or a target that is a scene object (or part of one), has been destroyed.</summary>
    internal bool IsTargetAlive => (Owner is null || Owner.IsAlive()) && Target switch
    {
        GameObject go => go.IsAlive(),
        Component c => c.IsAlive(),
        Transform t => t.GameObject.IsAlive(),
        _ => true,
    };

    /// <summary>Ends the tween without completion (target gone, or its sequence dropped it).</summary>
    internal void Drop() => _killed = true;

    /// <summary>Advances a free-standing tween to the clock; true when it reached its end.</summary>
    internal bool AdvanceToClock() => !_paused && GotoElapsed(Elapsed);

    /// <summary>Writes the values at <paramref name="elapsed"/> seconds since start (delay included); true at the end.</summary>
    internal bool GotoElapsed(double elapsed)
    {
        if (elapsed + TimeEpsilon < Delay) return false;
        EnsureStarted();
        double t = Math.Max(0, elapsed - Delay);
        bool done;
        int loop;
        float fraction;
        if (Duration <= 0f)
        {
            done = true;
            loop = Math.Max(0, Loops - 1);
            fraction = 1f;
        }
        else
        {
            double cycles = t / Duration;
            if (Loops > 0 && cycles >= Loops - 1e-6)
            {
                done = true;
                loop = Loops - 1;
                fraction = 1f;
            }
            else
            {
                done = false;
                double whole = Math.Floor(cycles);
                loop = (int)Math.Min(whole, int.MaxValue);
                fraction = (float)(cycles - whole);
            }
        }
        Render(loop, fraction);
        UpdateCallback?.Invoke();
        return done;
    }

    /// <summary>Marks the tween complete and runs its completion callback (logged on failure).</summary>
    internal void Finish()
    {
        if (!IsActive) return;
        _completed = true;
        RunCallback(CompleteCallback, "tween completion");
    }

    /// <summary>Runs the completion callback of a tween that a sequence just played through, without ending it.</summary>
    internal void RunCompleteCallbackInSequence() => RunCallback(CompleteCallback, "tween completion");

    internal static void RunCallback(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        Capture();
        RunCallback(StartCallback, "tween start");
    }

    /// <summary>Writes the start values back when the tween had started.</summary>
    internal virtual void Rewind()
    {
        if (HasStarted) Render(0, 0f);
    }

    /// <summary>Writes the values of <paramref name="fraction"/> through loop number <paramref name="loop"/>.</summary>
    private protected virtual void Render(int loop, float fraction)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float position = Easing.Evaluate(Ease, backwards ? 1f - fraction : fraction);
        if (LoopType == LoopType.Incremental) position += loop;
        Apply(position);
    }

    /// <summary>Reads the start values (once, when the delay has passed).</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at an eased position: 0 is the start, 1 the end; beyond for overshooting eases and incremental loops.</summary>
    private protected abstract void Apply(float position);
}
