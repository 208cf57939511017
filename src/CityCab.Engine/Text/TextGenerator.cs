using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Text;

/// <summary>
/// Lays text out into glyph placements: rich-text markup, line breaks at word boundaries (and
/// inside a word only when it alone is wider than the line), kerning, truncation of lines that
/// do not fit, the nine alignments, optional alignment by glyph ink, and best fit (a binary
/// search over whole sizes). Works without a window: metrics come from the font files.
/// One generator belongs to one label; its lists are reused, so laying out again allocates
/// nothing once they have grown. Main thread (or any single thread) at a time.
/// </summary>
public sealed class TextGenerator
{
    private const float Epsilon = 0.01f;

    private readonly RichTextParser _parser = new();
    private readonly List<StyledChar> _chars = [];
    private readonly List<float> _x = [];
    private readonly List<LineSpan> _spans = [];
    private readonly List<GlyphPlacement> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    // A copy of the text last parsed: a label rewritten with the same characters skips the parse.
    private char[] _parsedText = [];
    private int _parsedLength;
    private bool _parsedRich;
    private FontStyle _parsedStyle;

    /// <summary>The glyphs of the last <see cref="Populate"/>, in reading order. Valid until the next call.</summary>
    public IReadOnlyList<GlyphPlacement> glyphs => _glyphs;

    /// <summary>The visible lines of the last <see cref="Populate"/>.</summary>
    public IReadOnlyList<TextLine> lines => _lines;

    /// <summary>The size the last <see cref="Populate"/> used (the best-fit result when best fit is on).</summary>
    public int fontSizeUsed { get; private set; }

    /// <summary>True when the last <see cref="Populate"/> dropped lines that did not fit.</summary>
    public bool truncated { get; private set; }

    /// <summary>Width and height of the visible lines of the last <see cref="Populate"/>.</summary>
    public Vector2 size { get; private set; }

    /// <summary>Lays <paramref name="text"/> out in the settings' rectangle. Afterwards <see cref="glyphs"/> and <see cref="lines"/> hold the result.</summary>
    public void Populate(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        _glyphs.Clear();
        _lines.Clear();
        truncated = false;
        size = Vector2.Zero;
        fontSizeUsed = Math.Max(1, settings.fontSize);
        if (text.IsEmpty || settings.font is null)
        {
            return;
        }
        Parse(text, settings);
        Vector2 extents = settings.generationExtents;
        float wrapWidth = settings.horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, extents.X) : float.PositiveInfinity;
        int fontSize = settings.resizeTextForBestFit ? BestFit(settings, wrapWidth) : Math.Max(1, settings.fontSize);
        fontSizeUsed = fontSize;
        BreakLines(settings, fontSize, wrapWidth, out _);
        Emit(settings, fontSize);
    }

    /// <summary>Width of the widest line without wrapping, at the settings' font size (no best fit).</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        if (text.IsEmpty || settings.font is null)
        {
            return 0f;
        }
        Parse(text, settings);
        BreakLines(settings, Math.Max(1, settings.fontSize), float.PositiveInfinity, out _);
        float width = 0f;
        foreach (LineSpan span in _spans)
        {
            width = MathF.Max(width, LineWidth(settings, span));
        }
        return width;
    }

    /// <summary>Height of all lines, wrapped to the settings' width when wrapping is on, at the settings' font size.</summary>
    public float GetPreferredHeight(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        if (text.IsEmpty || settings.font is null)
        {
            return 0f;
        }
        Parse(text, settings);
        float wrapWidth = settings.horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, settings.generationExtents.X) : float.PositiveInfinity;
        BreakLines(settings, Math.Max(1, settings.fontSize), wrapWidth, out _);
        return BlockHeight(settings.lineSpacing, _spans.Count);
    }

    private void Parse(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        if (_parsedRich == settings.richText && _parsedStyle == settings.fontStyle && text.SequenceEqual(_parsedText.AsSpan(0, _parsedLength)))
        {
            return;
        }
        _parser.Parse(text, settings.richText, settings.fontStyle, _chars);
        if (_parsedText.Length < text.Length)
        {
            _parsedText = new char[Math.Max(text.Length, _parsedText.Length * 2)];
        }
        text.CopyTo(_parsedText);
        _parsedLength = text.Length;
        _parsedRich = settings.richText;
        _parsedStyle = settings.fontStyle;
    }

    private int BestFit(in TextGenerationSettings settings, float wrapWidth)
    {
        int min = Math.Max(1, settings.resizeTextMinSize);
        int max = Math.Max(min, settings.resizeTextMaxSize);
        int best = min;
        while (min <= max)
        {
            int mid = (min + max) / 2;
            if (Fits(settings, mid, wrapWidth))
            {
                best = mid;
                min = mid + 1;
            }
            else
            {
                max = mid - 1;
            }
        }
        return best;
    }

    private bool Fits(in TextGenerationSettings settings, int fontSize, float wrapWidth)
    {
        BreakLines(settings, fontSize, wrapWidth, out bool brokeWord);
        if (brokeWord)
        {
            return false;
        }
        Vector2 extents = settings.generationExtents;
        if (BlockHeight(settings.lineSpacing, _spans.Count) > extents.Y + Epsilon)
        {
            return false;
        }
        foreach (LineSpan span in _spans)
        {
            if (LineWidth(settings, span) > extents.X + Epsilon)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Splits the parsed characters into lines at <paramref name="fontSize"/>; fills the pen positions and <see cref="_spans"/>.</summary>
    private void BreakLines(in TextGenerationSettings settings, int fontSize, float wrapWidth, out bool brokeWord)
    {
        brokeWord = false;
        _spans.Clear();
        _x.Clear();
        Font font = settings.font;
        int count = _chars.Count;
        int lineStart = 0, lastSpace = -1;
        float pen = 0f;
        int prevGlyph = -1;
        FontFace? prevFace = null;
        float prevSize = 0f;
        for (int i = 0; i < count; i++)
        {
            StyledChar c = _chars[i];
            _x.Add(0f);
            if (c.codepoint == '\n')
            {
                AddSpan(settings, lineStart, i, fontSize);
                lineStart = i + 1;
                pen = 0f;
                lastSpace = -1;
                prevFace = null;
                continue;
            }
            FontFace face = font.Face(c.style);
            float emSize = c.size > 0f ? c.size : fontSize;
            float scale = face.Scale(emSize);
            int glyph = face.GlyphIndex(c.codepoint);
            float advance = Advance(face, c.codepoint, glyph) * scale;
            float x = pen;
            if (prevFace == face && prevSize == emSize)
            {
                x += face.Kerning(prevGlyph, glyph) * scale;
            }
            bool breakable = c.codepoint is ' ' or '\t';
            if (!breakable && x + advance > wrapWidth + Epsilon && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Move the word that overflows to a new line.
                    AddSpan(settings, lineStart, lastSpace, fontSize);
                    lineStart = lastSpace + 1;
                    float shift = lineStart < i ? _x[lineStart] : x;
                    for (int k = lineStart; k < i; k++)
                    {
                        _x[k] -= shift;
                    }
                    x -= shift;
                }
                else
                {
                    // One word wider than the line: break inside it.
                    brokeWord = true;
                    AddSpan(settings, lineStart, i, fontSize);
                    lineStart = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            _x[i] = x;
            pen = x + advance;
            if (breakable)
            {
                lastSpace = i;
            }
            prevGlyph = glyph;
            prevFace = face;
            prevSize = emSize;
        }
        AddSpan(settings, lineStart, count, fontSize);
    }

    private static int Advance(FontFace face, int codepoint, int glyph) => codepoint == '\t'
        ? 4 * face.Advance(face.GlyphIndex(' '))
        : codepoint is '\r' or '\u200B' ? 0 : face.Advance(glyph);

    /// <summary>Records a line of characters [start, end): its ascent, height and widths.</summary>
    private void AddSpan(in TextGenerationSettings settings, int start, int end, int fontSize)
    {
        Font font = settings.font;
        float ascent = 0f, height = 0f;
        float advanceRight = 0f, inkLeft = float.PositiveInfinity, inkRight = float.NegativeInfinity;
        for (int i = start; i < end; i++)
        {
            StyledChar c = _chars[i];
            FontFace face = font.Face(c.style);
            float emSize = c.size > 0f ? c.size : fontSize;
            float scale = face.Scale(emSize);
            ascent = MathF.Max(ascent, face.ascent * scale);
            height = MathF.Max(height, (face.ascent - face.descent + face.lineGap) * scale);
            if (c.codepoint is ' ' or '\t' or '\r')
            {
                continue;
            }
            int glyph = face.GlyphIndex(c.codepoint);
            advanceRight = _x[i] + face.Advance(glyph) * scale;
            if (face.TryGetBox(glyph, out int xMin, out _, out int xMax, out _))
            {
                inkLeft = MathF.Min(inkLeft, _x[i] + xMin * scale);
                inkRight = _x[i] + xMax * scale;
            }
            else
            {
                inkLeft = MathF.Min(inkLeft, _x[i]);
                inkRight = advanceRight;
            }
        }
        if (height <= 0f)
        {
            // An empty line is as tall as a line of the label's own face and size.
            FontFace face = font.Face(settings.fontStyle);
            float scale = face.Scale(fontSize);
            ascent = face.ascent * scale;
            height = (face.ascent - face.descent + face.lineGap) * scale;
        }
        if (inkLeft > inkRight)
        {
            inkLeft = inkRight = 0f;
        }
        _spans.Add(new LineSpan(start, end, ascent, height, advanceRight, inkLeft, inkRight));
    }

    private float LineWidth(in TextGenerationSettings settings, LineSpan span) =>
        settings.alignByGeometry ? span.inkRight - span.inkLeft : span.advanceWidth;

    private float BlockHeight(float lineSpacing, int lineCount)
    {
        float height = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            height += i < lineCount - 1 ? _spans[i].height * lineSpacing : _spans[i].height;
        }
        return height;
    }

    private void Emit(in TextGenerationSettings settings, int fontSize)
    {
        Vector2 extents = settings.generationExtents;
        int visible = _spans.Count;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
        {
            visible = 0;
            float top = 0f;
            for (int i = 0; i < _spans.Count; i++)
            {
                if (top + _spans[i].height > extents.Y + Epsilon)
                {
                    break;
                }
                visible++;
                top += _spans[i].height * settings.lineSpacing;
            }
            truncated = visible < _spans.Count;
        }
        float blockHeight = BlockHeight(settings.lineSpacing, visible);
        float hAlign = (int)settings.alignment % 3 * 0.5f;
        float vAlign = (int)settings.alignment / 3 * 0.5f;
        float lineTop = (extents.Y - blockHeight) * vAlign;
        float widest = 0f;
        Font font = settings.font;
        Color baseColor = settings.color;
        for (int l = 0; l < visible; l++)
        {
            LineSpan span = _spans[l];
            float width = LineWidth(settings, span);
            widest = MathF.Max(widest, width);
            float left = (extents.X - width) * hAlign - (settings.alignByGeometry ? span.inkLeft : 0f);
            float baseline = lineTop + span.ascent;
            int first = _glyphs.Count;
            for (int i = span.start; i < span.end; i++)
            {
                StyledChar c = _chars[i];
                if (c.codepoint is ' ' or '\t' or '\r' or '\u200B' or '\u00A0')
                {
                    continue;
                }
                FontFace face = font.Face(c.style);
                float emSize = c.size > 0f ? c.size : fontSize;
                Color color = c.hasColor ? c.color with { a = c.color.a * baseColor.a } : baseColor;
                _glyphs.Add(new GlyphPlacement(c.codepoint, new Vector2(left + _x[i], baseline - face.ascent * face.Scale(emSize)), emSize, face, color));
            }
            _lines.Add(new TextLine(first, _glyphs.Count - first, lineTop, span.height, width));
            lineTop += span.height * settings.lineSpacing;
        }
        size = new Vector2(widest, blockHeight);
    }

    private readonly record struct LineSpan(int start, int end, float ascent, float height, float advanceWidth, float inkLeft, float inkRight);
}
