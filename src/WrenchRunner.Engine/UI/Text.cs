namespace WrenchRunner.Engine.UI;

/// <summary>
/// A block of text drawn in its rectangle. <see cref="Value"/> may hold rich-text tags (see
/// <see cref="RichText"/>). Sizes are in canvas units. Wrapping breaks lines to the rectangle's
/// width; text taller than the rectangle overflows it. With <see cref="AutoSize"/> the font size is
/// the largest in [<see cref="MinSize"/>, <see cref="MaxSize"/>] that fits the rectangle.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = string.Empty;
    private TextLayout? _cached;
    private (string Value, float Size, bool Bold, bool Rich, bool Wrap, float Spacing, float Align, float Width, float Height, bool Auto, float Min, float Max, IFontMetrics Metrics) _cacheKey;
    private float _resolvedSize;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>When false, tags are shown as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>A drop shadow drawn under the text for legibility over the scene; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow's offset in canvas units (y up: negative is below).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public bool AutoSize { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 72f;

    /// <summary>The font size actually used (differs from <see cref="FontSize"/> under auto-size).</summary>
    public float ResolvedFontSize
    {
        get { _ = Layout; return _resolvedSize; }
    }

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var r = RectTransform.Rect;
            return GetLayout(r.Width, r.Height);
        }
    }

    /// <summary>Vertical offset of the text block from the rectangle's top (y down), from the alignment.</summary>
    public float VerticalOffset(TextLayout layout) => (RectTransform.Rect.Height - layout.Height) * Alignment.VerticalFromTop();

    public float MinWidth => 0;

    /// <summary>The width of the text unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (MeasureKey(), float.PositiveInfinity, false);
            if (key != _preferredWidthKey)
            {
                _preferredWidth = Measure(float.PositiveInfinity, false, FontSize).Width;
                _preferredWidthKey = key;
            }
            return _preferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height at the current width (wrapped when wrapping is on).</summary>
    public float PreferredHeight
    {
        get
        {
            float width = RectTransform.Rect.Width;
            var key = (MeasureKey(), width, Wrap);
            if (key != _preferredHeightKey)
            {
                _preferredHeight = Measure(width, Wrap, FontSize).Height;
                _preferredHeightKey = key;
            }
            return _preferredHeight;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    // Preferred sizes are read on every layout pass; they are measured again only when an input changes.
    private ((string, float, bool, bool, float, IFontMetrics), float, bool) _preferredWidthKey;
    private ((string, float, bool, bool, float, IFontMetrics), float, bool) _preferredHeightKey;
    private float _preferredWidth;
    private float _preferredHeight;

    private (string, float, bool, bool, float, IFontMetrics) MeasureKey() => (_value, FontSize, Bold, RichText, LineSpacing, Metrics);

    private IFontMetrics Metrics => GameObject.World.GetSystem<UiSystem>()?.FontMetrics ?? ApproximateFontMetrics.Instance;

    private TextLayout GetLayout(float width, float height)
    {
        var metrics = Metrics;
        var key = (_value, FontSize, Bold, RichText, Wrap, LineSpacing, Alignment.Horizontal(), width, height, AutoSize, MinSize, MaxSize, metrics);
        if (_cached is not null && key == _cacheKey) return _cached;

        float size = FontSize;
        var layout = Measure(width, Wrap, size);
        if (AutoSize)
        {
            float lo = Math.Min(MinSize, MaxSize), hi = Math.Max(MinSize, MaxSize);
            size = hi;
            layout = Measure(width, Wrap, size);
            if (!Fits(layout, width, height))
            {
                // Binary search for the largest size that fits; the minimum is used when none does.
                for (int step = 0; step < 12; step++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(Measure(width, Wrap, mid), width, height)) lo = mid;
                    else hi = mid;
                }
                size = MathF.Floor(lo * 4f) / 4f;
                layout = Measure(width, Wrap, size);
            }
        }
        _resolvedSize = size;
        _cached = layout;
        _cacheKey = key;
        return layout;
    }

    private static bool Fits(TextLayout layout, float width, float height) => layout.Height <= height + 0.01f && layout.Width <= width + 0.01f;

    private TextLayout Measure(float width, bool wrap, float size)
    {
        if (_value.Length == 0) return TextLayout.Empty;
        var spans = UI.RichText.Parse(_value, size, Bold, RichText);
        return TextLayout.Build(spans, Metrics, width, wrap, Alignment.Horizontal(), LineSpacing, size);
    }
}
