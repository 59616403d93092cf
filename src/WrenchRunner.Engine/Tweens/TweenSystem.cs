namespace WrenchRunner.Engine;

/// <summary>
/// Plays the world's tweens at step 8 of the frame, in the order they were made. Tweens made during
/// this step (in a completion, say) are first played at the next frame's step. Completions run inside
/// the step, on the game thread. Made on demand by <see cref="Tweens"/>; tests may reach it through
/// <c>world.GetOrAddSystem&lt;TweenSystem&gt;()</c>.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();

    public override SystemPhase Phase => SystemPhase.Animation;

    /// <summary>Free-standing tweens still playing or paused (tweens inside sequences are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Sequence is null) count++;
            }
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Attach(this);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many. Completions run only with <paramref name="complete"/>.</summary>
    public int Kill(object? target, bool complete = false) => ForEachOf(target, t => t.Kill(complete));

    /// <summary>Kills every tween of the world without completion.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    /// <summary>True while a tween of <paramref name="target"/> is active (playing, paused or waiting out its delay).</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Sequence is null && ReferenceEquals(t.Target, target) && t.IsTargetAlive) return true;
        }
        return false;
    }

    /// <summary>Restarts every tween of <paramref name="target"/> (see <see cref="Tween.Restart"/>); returns how many.</summary>
    public int Restart(object? target, bool includeDelay = true) => ForEachOf(target, t => t.Restart(includeDelay));

    // Tweens made by the action (a completion run by a kill) are not visited.
    private int ForEachOf(object? target, Action<Tween> action)
    {
        if (target is null) return 0;
        int visited = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Sequence is not null || !ReferenceEquals(t.Target, target)) continue;
            action(t);
            visited++;
        }
        return visited;
    }

    protected internal override void OnLateFrame()
    {
        // Tweens that ended (or joined a sequence) are closed up in the same pass; tweens made during
        // the step sit beyond `count` and are kept for the next frame.
        int count = _tweens.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsPlaying && t.Sequence is null) Advance(t);
            if (t.IsActive && t.Sequence is null) _tweens[write++] = t;
        }
        for (int i = count; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Sequence is null) _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private static void Advance(Tween t)
    {
        if (!t.IsTargetAlive)
        {
            t.Drop();
            return;
        }
        bool done;
        try
        {
            done = t.AdvanceToClock();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"tween of {t.Target?.ToString() ?? "no target"}; the tween was killed");
            t.Drop();
            return;
        }
        if (done) t.Finish();
    }

    protected internal override void OnShutdown() => KillAll();
}
