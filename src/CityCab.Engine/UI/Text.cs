using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle by the engine's <see cref="TextGenerator"/>: font and
/// style, size, line spacing, rich text, alignment, wrap and truncation, and best fit. Glyphs are
/// recomputed only when the text, a setting or the rectangle's size changed; a label set to the
/// same text each frame costs nothing. As a layout element it asks for the size of its text.
/// Without a font it uses the system's sans-serif (<see cref="Font.GetDefault"/>).
/// Main thread only.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    // The text is kept either as a string or, after SetText(span), as characters in _chars with
    // _text null; the string is then made only when someone reads `text`.
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    private Font? _font;
    private FontStyle _fontStyle;
    private int _fontSize = 14;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private TextAnchor _alignment;
    private bool _alignByGeometry;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private bool _resizeTextForBestFit;
    private int _resizeTextMinSize = 10;
    private int _resizeTextMaxSize = 40;

    [NonSerialized] private readonly TextGenerator _render = new();
    [NonSerialized] private readonly TextGenerator _layout = new();
    [NonSerialized] private TextGenerationSettings _renderSettings;
    [NonSerialized] private int _contentVersion;
    [NonSerialized] private int _renderVersion = -1;
    [NonSerialized] private bool _rendered;
    [NonSerialized] private Font? _defaultFont;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The text shown; null reads as empty. With rich text on, markup tags style it.</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (content.SequenceEqual(value))
            {
                return;
            }
            _text = value;
            _contentVersion++;
            ContentChanged();
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> content => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Sets the text from characters, for labels rewritten every frame (a number formatted into a
    /// stack buffer): no string is made, and once the buffer has grown to the longest text set,
    /// nothing is allocated. Same characters as now: nothing happens. Reading <see cref="text"/>
    /// afterwards makes the string once.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (content.SequenceEqual(value))
        {
            return;
        }
        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _contentVersion++;
        ContentChanged();
    }

    /// <summary>The font family; null uses the system's sans-serif.</summary>
    public Font? font
    {
        get => _font;
        set
        {
            if (_font == value)
            {
                return;
            }
            _font = value;
            ContentChanged();
        }
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set
        {
            if (_fontStyle == value)
            {
                return;
            }
            _fontStyle = value;
            ContentChanged();
        }
    }

    /// <summary>Size in canvas units per em (at least 1).</summary>
    public int fontSize
    {
        get => _fontSize;
        set
        {
            value = Math.Max(1, value);
            if (_fontSize == value)
            {
                return;
            }
            _fontSize = value;
            ContentChanged();
        }
    }

    /// <summary>Multiplier of the distance between lines.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (_lineSpacing == value)
            {
                return;
            }
            _lineSpacing = value;
            ContentChanged();
        }
    }

    /// <summary>True: &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags style the text; false: they show as typed.</summary>
    public bool supportRichText
    {
        get => _supportRichText;
        set
        {
            if (_supportRichText == value)
            {
                return;
            }
            _supportRichText = value;
            ContentChanged();
        }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value)
            {
                return;
            }
            _alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Align by the ink of the first and last glyph of each line rather than by their advance boxes.</summary>
    public bool alignByGeometry
    {
        get => _alignByGeometry;
        set
        {
            if (_alignByGeometry == value)
            {
                return;
            }
            _alignByGeometry = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set
        {
            if (_horizontalOverflow == value)
            {
                return;
            }
            _horizontalOverflow = value;
            ContentChanged();
        }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set
        {
            if (_verticalOverflow == value)
            {
                return;
            }
            _verticalOverflow = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Use the largest size between <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> at which the text fits.</summary>
    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set
        {
            if (_resizeTextForBestFit == value)
            {
                return;
            }
            _resizeTextForBestFit = value;
            SetVerticesDirty();
        }
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set
        {
            if (_resizeTextMinSize == value)
            {
                return;
            }
            _resizeTextMinSize = value;
            SetVerticesDirty();
        }
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set
        {
            if (_resizeTextMaxSize == value)
            {
                return;
            }
            _resizeTextMaxSize = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The generator holding the glyphs as last drawn (its <see cref="TextGenerator.fontSizeUsed"/> is the best-fit size).</summary>
    public TextGenerator cachedTextGenerator
    {
        get
        {
            EnsureRendered();
            return _render;
        }
    }

    /// <summary>The font actually used: <see cref="font"/>, or the system's sans-serif.</summary>
    public Font resolvedFont => _font ?? (_defaultFont ??= Font.GetDefault(IsAttached ? Log : null));

    /// <summary>The settings the text is laid out with in a rectangle of that size.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = resolvedFont,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        lineSpacing = _lineSpacing,
        richText = _supportRichText,
        alignment = _alignment,
        alignByGeometry = _alignByGeometry,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        resizeTextForBestFit = _resizeTextForBestFit,
        resizeTextMinSize = _resizeTextMinSize,
        resizeTextMaxSize = _resizeTextMaxSize,
        color = drawColor,
        generationExtents = extents,
    };

    private void EnsureRendered()
    {
        TextGenerationSettings settings = GetGenerationSettings(IsAttached && transform is RectTransform rt ? rt.rect.size : Vector2.Zero);
        if (_rendered && settings == _renderSettings && _renderVersion == _contentVersion)
        {
            return;
        }
        _render.Populate(content, settings);
        _renderSettings = settings;
        _renderVersion = _contentVersion;
        _rendered = true;
    }

    protected internal override void OnPopulate(UiMeshBuilder builder)
    {
        EnsureRendered();
        Rect r = rectTransform.rect;
        IReadOnlyList<GlyphPlacement> glyphs = _render.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            GlyphPlacement g = glyphs[i];
            // Glyph positions run down from the rectangle's top-left corner; local space runs up.
            builder.AddGlyph(new Vector2(r.xMin + g.position.X, r.yMax - g.position.Y), g.codepoint, g.face, g.size, g.color);
        }
    }

    /// <summary>A change that can alter the text's size: relayout when a layout depends on it, otherwise redraw.</summary>
    private void ContentChanged()
    {
        if (!IsAttached || transform is not RectTransform rt)
        {
            return;
        }
        if (DrivesLayout(rt))
        {
            SetLayoutDirty();
        }
        else
        {
            SetVerticesDirty();
        }
    }

    private static bool DrivesLayout(RectTransform rt)
    {
        IReadOnlyList<Component> own = rt.gameObject.components;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] is ILayoutSelfController)
            {
                return true;
            }
        }
        if (rt.parent is not { } parent)
        {
            return false;
        }
        IReadOnlyList<Component> above = parent.gameObject.components;
        for (int i = 0; i < above.Count; i++)
        {
            if (above[i] is LayoutGroup or ILayoutSelfController)
            {
                return true;
            }
        }
        return false;
    }

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    public float minWidth => 0f;

    /// <summary>The width of the widest line without wrapping, at <see cref="fontSize"/>.</summary>
    public float preferredWidth => _layout.GetPreferredWidth(content, GetGenerationSettings(Vector2.Zero) with { horizontalOverflow = HorizontalWrapMode.Overflow });

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>The height of the text wrapped to the current width, at <see cref="fontSize"/>.</summary>
    public float preferredHeight => _layout.GetPreferredHeight(content, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f)));

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;
}
