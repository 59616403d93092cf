namespace WrenchRunner.Engine;

/// <summary>
/// Tweens and callbacks on one timeline. Append places an item at the current end, Join at the start
/// of the item placed last, Insert at a given time. A tween given to a sequence stops playing on its
/// own: the sequence plays it (its delay becomes part of its place on the timeline, its own time scale
/// setting is ignored). Each tween still reads its start values when the timeline reaches it, so a move
/// appended after a move starts where the first one ended.
/// <para>
/// A sequence is linear by default (its ease bends the whole timeline). Loops: Restart rewinds every
/// tween to its start values before playing again; Yoyo plays the timeline backwards on odd loops;
/// Incremental plays like Restart. Callbacks run when the playhead passes them, in either direction,
/// and at the end of a zero-length sequence at once; a tween's own completion runs each time the
/// playhead passes its end. A sequence is built before it starts, and a tween's options are set before
/// it is put in: items added later are refused with a logged error.
/// </para>
/// </summary>
public sealed class TweenSequence : Tween
{
    private const double TimeEpsilon = 1e-7;

    private readonly List<Item> _items = new();
    private double _lastPlacedAt;
    private double _previousTime = -1;
    private int _previousLoop = -1;

    internal TweenSequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the item placed last, to play alongside it.</summary>
    public TweenSequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public TweenSequence Insert(float time, Tween tween) => Place(ValidTime(time), tween);

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        Duration += (float)ValidTime(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public TweenSequence AppendCallback(Action callback) => PlaceCallback(Duration, callback);

    public TweenSequence InsertCallback(float time, Action callback) => PlaceCallback(ValidTime(time), callback);

    private static double ValidTime(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0;

    private bool CanChange()
    {
        if (HasStarted || !IsActive)
        {
            Log.Error("A tween sequence cannot be changed once it has started or ended; the item was ignored.");
            return false;
        }
        return true;
    }

    private TweenSequence Place(double time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return this;
        if (tween == this || tween.Sequence is not null || tween.HasStarted || !tween.IsActive)
        {
            Log.Error("A tween can join a sequence only once, before it starts; the item was ignored.");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween cannot be part of a sequence; it plays one loop there.");
            tween.Loops = 1;
        }
        tween.Sequence = this;
        double offset = time + tween.Delay;
        tween.Delay = 0f;
        _items.Add(new Item(offset, tween.Span, tween, null));
        _lastPlacedAt = time;
        Duration = (float)Math.Max(Duration, offset + tween.Span);
        return this;
    }

    private TweenSequence PlaceCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        _items.Add(new Item(time, 0, null, callback));
        _lastPlacedAt = time;
        Duration = (float)Math.Max(Duration, time);
        return this;
    }

    private protected override void Capture()
    {
    }

    private protected override void Apply(float position) => Evaluate(position * (double)Duration, runCallbacks: true);

    private protected override void Render(int loop, float fraction)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        double time = Easing.Evaluate(Ease, backwards ? 1f - fraction : fraction) * (double)Duration;
        if (_previousLoop >= 0 && loop != _previousLoop)
        {
            bool previousBackwards = LoopType == LoopType.Yoyo && (_previousLoop & 1) == 1;
            Evaluate(previousBackwards ? 0 : Duration, runCallbacks: true);
            if (LoopType != LoopType.Yoyo)
            {
                Evaluate(0, runCallbacks: false);
                _previousTime = -1;
            }
        }
        _previousLoop = loop;
        Evaluate(time, runCallbacks: true);
    }

    internal override void Rewind()
    {
        if (HasStarted) Evaluate(0, runCallbacks: false);
        _previousTime = -1;
        _previousLoop = -1;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/>: tweens not yet reached are rewound (latest
    /// first, so the earliest start values win), then the others play in timeline order (so the
    /// latest values win). A tween is written only while the playhead is inside it or crosses it.
    /// </summary>
    private void Evaluate(double time, bool runCallbacks)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is null || time + TimeEpsilon >= item.Offset || item.State == ItemState.Before) continue;
            item.State = ItemState.Before;
            if (item.Tween.IsActive) item.Tween.Rewind();
        }
        double previous = _previousTime;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Tween is not { } tween)
            {
                bool crossed = time > previous
                    ? previous < item.Offset && item.Offset <= time + TimeEpsilon
                    : time < previous && time - TimeEpsilon <= item.Offset && item.Offset < previous;
                if (runCallbacks && crossed) RunCallback(item.Callback, "tween sequence callback");
                continue;
            }
            if (!tween.IsActive || time + TimeEpsilon < item.Offset) continue;
            if (!tween.IsTargetAlive)
            {
                tween.Drop();
                continue;
            }
            double local = time - item.Offset;
            if (local + TimeEpsilon >= item.Span)
            {
                if (item.State == ItemState.After) continue;
                item.State = ItemState.After;
                tween.GotoElapsed(item.Span);
                if (runCallbacks) tween.RunCompleteCallbackInSequence();
            }
            else
            {
                item.State = ItemState.Inside;
                tween.GotoElapsed(local);
            }
        }
        _previousTime = time;
    }

    private enum ItemState
    {
        Before,
        Inside,
        After,
    }

    private sealed class Item(double offset, double span, Tween? tween, Action? callback)
    {
        public double Offset { get; } = offset;

        public double Span { get; } = span;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public ItemState State { get; set; }
    }
}
