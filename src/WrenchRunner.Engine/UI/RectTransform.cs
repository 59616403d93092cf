using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Units are canvas units (the
/// 1920x1080 reference space scaled by the canvas), y up. Anchors are fractions of the parent's
/// rectangle; the pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> places the
/// pivot relative to the anchor reference point. Scale and rotation (about z, degrees) come from the
/// object's <see cref="Engine.Transform"/>, so transform tweens on scale apply to UI too; the
/// transform's position is not used for UI objects. Values are computed on demand and cached; read
/// them on the game thread.
/// </summary>
public sealed class RectTransform : Component
{
    private static int s_version;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Derived values, recomputed when a version differs; copies start with an empty cache.
    [NotCloned]
    private int _cacheVersion = -1;
    [NotCloned]
    private int _cacheTransformVersion = -1;
    [NotCloned]
    private RectTransform? _cacheParent;
    [NotCloned]
    private UiRect _rect;
    [NotCloned]
    private Vector2 _pivotPosition;
    [NotCloned]
    private Matrix3x2 _toCanvas;

    /// <summary>Creates an active UI object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Creates a UI object under a UI parent.</summary>
    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the distance between the anchors (equals the size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about z in degrees (counter-clockwise on screen).</summary>
    public float Rotation
    {
        get
        {
            var z = Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
        set => Transform.LocalEulerAngles = new Vector3(0, 0, value);
    }

    /// <summary>The rectangle in this object's own space, relative to its pivot.</summary>
    public UiRect Rect
    {
        get { Refresh(); return _rect; }
    }

    /// <summary>The pivot's position in the parent rectangle's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return _pivotPosition; }
        set => AnchoredPosition = _anchoredPosition + (value - LocalPosition);
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this object is drawn on (the root canvas above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null) found = canvas;
            }
            return found;
        }
    }

    /// <summary>Maps this object's local space (see <see cref="Rect"/>) to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get { Refresh(); return _toCanvas; }
    }

    /// <summary>Maps this object's local space to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var scale = Canvas?.ScaleFactor ?? 1f;
            return LocalToCanvas * Matrix3x2.CreateScale(scale);
        }
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners) => GetCorners(LocalToCanvas, corners);

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => GetCorners(LocalToScreen, corners);

    /// <summary>The axis-aligned bounds of this rectangle on screen, in pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UiRect.Bounds(c);
        }
    }

    /// <summary>The axis-aligned bounds of this rectangle in canvas space.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return UiRect.Bounds(c);
        }
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) into this object's local space; false when the mapping is degenerate.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when the screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the size along one axis (0 = x, 1 = y) without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        delta = With(delta, axis, size - Get(parentSize, axis) * (Get(_anchorMax, axis) - Get(_anchorMin, axis)));
        SizeDelta = delta;
    }

    /// <summary>Places this rectangle at <paramref name="inset"/> from one parent edge with the given size, anchoring it to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        AnchorMin = With(_anchorMin, axis, anchor);
        AnchorMax = With(_anchorMax, axis, anchor);
        SizeDelta = With(_sizeDelta, axis, size);
        float pivot = Get(_pivot, axis);
        AnchoredPosition = With(_anchoredPosition, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
    }

    /// <summary>Anchors to the parent's edges with the given margins (stretch on both axes).</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Any change to any rect transform; lets caches of derived UI data check freshness.</summary>
    internal static int GlobalVersion => s_version;

    /// <summary>Marks every cached rectangle stale (the screen size or a canvas scale changed).</summary>
    internal static void InvalidateAll() => s_version++;

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        s_version++;
    }

    private void GetCorners(Matrix3x2 m, Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    private void Refresh()
    {
        var parent = ParentRect;
        if (_cacheVersion == s_version && _cacheTransformVersion == Transform.Version && _cacheParent == parent) return;

        var parentRect = parent?.Rect ?? UiRect.Zero;
        var anchorMinPoint = parentRect.PointAt(_anchorMin);
        var anchorMaxPoint = parentRect.PointAt(_anchorMax);
        var size = anchorMaxPoint - anchorMinPoint + _sizeDelta;
        _pivotPosition = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * _pivot + _anchoredPosition;
        _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var local = Matrix3x2.CreateTranslation(_pivotPosition);
        if (parent is not null)
        {
            var scale = Transform.LocalScale;
            var angle = Rotation * MathUtil.Deg2Rad;
            local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * local;
            _toCanvas = local * parent.LocalToCanvas;
        }
        else
        {
            _toCanvas = local;
        }

        // Reading the parent may have refreshed it; record versions after the whole chain is current.
        _cacheVersion = s_version;
        _cacheTransformVersion = Transform.Version;
        _cacheParent = parent;
    }
}
