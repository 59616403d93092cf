using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. A root canvas covers the screen; its size in canvas
/// units is the screen size divided by <see cref="ScaleFactor"/>, which scales the
/// <see cref="ReferenceResolution"/> to the screen by width, height or a blend of both
/// (<see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height, blended logarithmically). Canvases are
/// drawn and hit-tested in ascending <see cref="SortOrder"/> (equal orders: in order of enabling).
/// A canvas nested under another is laid out like any other UI object and drawn with its root.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920, 1080);

    private RectTransform? _rect;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;

    /// <summary>Creates a root canvas object with its rect transform.</summary>
    public static Canvas Create(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            ApplyScreenSize();
        }
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            ApplyScreenSize();
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True unless another canvas lies above this one.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    internal long EnableOrder { get; set; }

    protected internal override void OnCreate() => _ = RectTransform;

    protected internal override void OnEnabled()
    {
        UiSystem.Of(World).Register(this);
        ApplyScreenSize();
    }

    protected internal override void OnDisabled() => UiSystem.Of(World).Unregister(this);

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    internal void ApplyScreenSize()
    {
        if (!IsRoot || GameObject.World.GetSystem<UiSystem>() is not { } ui) return;
        var screen = ui.ScreenSize;
        var scale = ComputeScale(screen, _referenceResolution, _match);
        var size = screen / scale;
        var rt = RectTransform;
        if (ScaleFactor != scale) RectTransform.InvalidateAll();
        ScaleFactor = scale;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = size * 0.5f;
    }
}
