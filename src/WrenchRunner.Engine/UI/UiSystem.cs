using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The world's UI: its canvases, the screen size they scale to, the pointer and navigation sources,
/// font metrics for text layout and the <see cref="EventSystem"/>. Layouts are rebuilt once a frame,
/// after the late per-frame calls and the tweens, so drawing sees this frame's changes. At frame step
/// 1 it turns input into events against that layout, the one the player saw; only when rect
/// transforms or the object tree changed since (code run between frames, end-of-frame routines,
/// destruction) does it lay out again first. Everything runs on the game thread.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private Vector2 _screenSize = Canvas.DefaultReferenceResolution;
    private long _enableCounter;
    private InputPointerSource? _inputSource;
    private int _laidOutRects = -1;
    private int _laidOutHierarchy = -1;

    public override SystemPhase Phase => SystemPhase.Interface;

    public UiSystem() => Events = new EventSystem(this);

    /// <summary>
    /// The UI system of <paramref name="world"/>, added on first use together with the world's
    /// <see cref="InputSystem"/> (if missing) that the pointer is read from.
    /// </summary>
    public static UiSystem Of(World world)
    {
        if (world.GetSystem<UiSystem>() is { } ui) return ui;
        InputSystem.Of(world);
        return world.AddSystem(new UiSystem());
    }

    public EventSystem Events { get; }

    /// <summary>Screen (window) size in pixels. Set by the host, or read from <see cref="ScreenSizeSource"/> each frame.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.X < 1 || value.Y < 1) throw new ArgumentOutOfRangeException(nameof(value), $"A screen must be at least 1x1 pixels, got {value}.");
            if (_screenSize == value) return;
            _screenSize = value;
            foreach (var canvas in _canvases) canvas.ApplyScreenSize();
            RectTransform.InvalidateAll();
        }
    }

    /// <summary>When set, read at step 1 of every frame into <see cref="ScreenSize"/>.</summary>
    public Func<Vector2>? ScreenSizeSource { get; set; }

    /// <summary>Where the pointer is read from; null reads the world's input system.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>Where navigation intents are read from; null reads the world's input system.</summary>
    public INavigationSource? NavigationSource { get; set; }

    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>Immediate-mode debug windows drawn over every canvas.</summary>
    public DebugGui DebugGui { get; } = new();

    /// <summary>Active root canvases in drawing order (ascending sort order, then order of enabling); a fresh list.</summary>
    public List<Canvas> SortedCanvases()
    {
        var sorted = new List<Canvas>(_canvases.Count);
        foreach (var c in _canvases)
        {
            if (c.IsRoot) sorted.Add(c);
        }
        sorted.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder));
        return sorted;
    }

    /// <summary>Appends the canvas's graphics in drawing order with their group alpha, raycast flag and clip.</summary>
    public void CollectGraphics(Canvas canvas, List<UiDrawItem> items)
    {
        if (!canvas.IsActiveAndEnabled) return;
        Visit(canvas, canvas.Transform, CanvasGroup.GroupState.Default, null, items);
    }

    /// <summary>Rebuilds the layout of every active canvas now.</summary>
    public void RebuildLayouts()
    {
        foreach (var canvas in SortedCanvases()) LayoutRebuilder.Rebuild(canvas.RectTransform);
        _laidOutRects = RectTransform.GlobalVersion;
        _laidOutHierarchy = World?.HierarchyVersion ?? -1;
    }

    /// <summary>False while nothing a layout reads structurally (rect transforms, the object tree) changed since the last one.</summary>
    internal bool LayoutMayBeStale => _laidOutRects != RectTransform.GlobalVersion || _laidOutHierarchy != World.HierarchyVersion;

    /// <summary>The first active interactable selectable in drawing order, for navigation with nothing selected.</summary>
    public Selectable? FirstSelectable()
    {
        foreach (var s in _selectables)
        {
            if (s.IsActiveAndEnabled && s.IsInteractable() && s.Navigation.Mode != NavigationMode.None) return s;
        }
        return null;
    }

    /// <summary>Selectables that are enabled, in order of enabling.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable)) _selectables.Add(selectable);
    }

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    protected internal override void OnInput()
    {
        if (ScreenSizeSource is not null) ScreenSize = ScreenSizeSource();
        if (LayoutMayBeStale) RebuildLayouts();
        _inputSource ??= new InputPointerSource(this);
        var pointer = (PointerSource ?? _inputSource).ReadPointer();
        var navigation = (NavigationSource ?? _inputSource).ReadNavigation();
        Events.Process(pointer, navigation, World.Clock.RealTime);
        DebugGui.BeginFrame(pointer, _screenSize.Y);
    }

    protected internal override void OnLateFrame()
    {
        RebuildLayouts();
        DebugGui.EndFrame();
    }

    private static void Visit(Canvas canvas, Transform t, CanvasGroup.GroupState state, UiRect? clip, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        bool masks = false;
        for (int i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                state = g.IgnoreParentGroups ? CanvasGroup.GroupState.Default.Apply(g) : state.Apply(g);
            }
            else if (c is RectMask m && m.IsActiveAndEnabled)
            {
                masks = true;
            }
        }
        for (int i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c is Graphic graphic && graphic.IsActiveAndEnabled) items.Add(new UiDrawItem(graphic, canvas, state.Alpha, state.BlocksRaycasts, clip));
        }
        if (masks && go.GetComponent<RectTransform>() is { } rt)
        {
            var rect = rt.ScreenRect;
            clip = clip is { } outer ? outer.Intersect(rect) : rect;
        }
        for (int i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            Visit(canvas, child, state, clip, items);
        }
    }
}
