/*
 * Turns a label's text into the flat list of StyledChar that TextGenerator measures and places.
 * Parse walks the text once and hands each '<' to TryTag, which either consumes a whole tag and
 * changes the style state or leaves the character to be output literally. Bold and italic are
 * depth counters local to a call, while open colours and sizes are stacks held in fields. Those
 * fields make an instance unfit for two parses at the same time.
 */
using System.Globalization;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Text;

/// <summary>
/// Splits a text into styled characters: UTF-16 surrogate pairs become one codepoint (a lone
/// surrogate becomes U+FFFD), and with rich text on, the tags &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#rrggbb[aa]&gt; or &lt;color=name&gt; and &lt;size=n&gt; with their closing tags
/// set the style. A tag that is not well formed, or a closing tag with nothing open, is shown
/// as typed. With rich text off every character is shown as typed. Allocates nothing once its
/// lists have grown.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Counts the characters searched after '&lt;', the '&gt;' included, so a tag body has at most
    /// 31. The bound also keeps a stray '&lt;' from scanning the rest of a long text.
    /// </summary>
    private const int MaxTagLength = 32;

    /// <summary>
    /// Used as a stack: the last entry is in force, and a closing tag removes it so that the
    /// enclosing colour returns.
    /// </summary>
    private readonly List<Color> _colors = [];
    private readonly List<float> _sizes = [];

    public void Parse(ReadOnlySpan<char> text, bool richText, FontStyle baseStyle, List<StyledChar> output)
    {
        output.Clear();
        // Tags may be left open at the end of a text; without this their colours and sizes would
        // carry over into the next one.
        _colors.Clear();
        _sizes.Clear();
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, ref bold, ref italic, out int end))
            {
                // Lands on the '>', which the loop's own increment then steps past. After a
                // refused tag only the '<' is output and the scan goes on, so "<<b>" shows one '<'
                // and still turns bold on.
                i = end;
                continue;
            }
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                // Skips the low half, so output can be shorter than the text and its indices need
                // not match.
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                codepoint = 0xFFFD;
            }
            FontStyle style = baseStyle;
            // Tags add to the base style and never take from it. With a Normal base and both tags
            // open, this step gives Bold and the next turns that into BoldAndItalic.
            if (bold > 0)
            {
                style = style is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Bold;
            }
            if (italic > 0)
            {
                style = style is FontStyle.Bold or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Italic;
            }
            output.Add(new StyledChar
            {
                codepoint = codepoint,
                style = style,
                size = _sizes.Count > 0 ? _sizes[^1] : 0f,
                hasColor = _colors.Count > 0,
                color = _colors.Count > 0 ? _colors[^1] : default,
            });
        }
    }

    private bool TryTag(ReadOnlySpan<char> text, int start, ref int bold, ref int italic, out int end)
    {
        int close = text.Slice(start + 1, Math.Min(MaxTagLength, text.Length - start - 1)).IndexOf('>');
        if (close < 0)
        {
            end = -1;
            return false;
        }
        end = start + 1 + close;
        ReadOnlySpan<char> tag = text.Slice(start + 1, close);
        // Names match exactly, case included. Each kind is tracked apart, so "<b><i></b></i>" is
        // accepted although it is not properly nested.
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i" when italic > 0:
                italic--;
                return true;
            case "/color" when _colors.Count > 0:
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            case "/size" when _sizes.Count > 0:
                _sizes.RemoveAt(_sizes.Count - 1);
                return true;
        }
        if (tag.StartsWith("color=") && TryColor(Unquote(tag[6..]), out Color color))
        {
            _colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
            && size is > 0f and <= 1000f)
        {
            _sizes.Add(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of equal quotes; the length check stops a lone quote from counting as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Parses #rgb, #rrggbb, #rrggbbaa or a colour name.</summary>
    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }
            switch (hex.Length)
            {
                case 3:
                    // Multiplying by 17 repeats the hex digit: 8 becomes 0x88, or 136, so #f80
                    // gives 255, 136, 0.
                    color = Color.FromBytes((byte)((v >> 8 & 0xF) * 17), (byte)((v >> 4 & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                case 8:
                    color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                default:
                    return false;
            }
        }
        (byte r, byte g, byte b)? named = value switch
        {
            "aqua" or "cyan" => (0, 255, 255),
            "black" => (0, 0, 0),
            "blue" => (0, 0, 255),
            "brown" => (165, 42, 42),
            "darkblue" => (0, 0, 160),
            "fuchsia" or "magenta" => (255, 0, 255),
            "green" => (0, 128, 0),
            "grey" or "gray" => (128, 128, 128),
            "lightblue" => (173, 216, 230),
            "lime" => (0, 255, 0),
            "maroon" => (128, 0, 0),
            "navy" => (0, 0, 128),
            "olive" => (128, 128, 0),
            "orange" => (255, 165, 0),
            "purple" => (128, 0, 128),
            "red" => (255, 0, 0),
            "silver" => (192, 192, 192),
            "teal" => (0, 128, 128),
            "white" => (255, 255, 255),
            "yellow" => (255, 255, 0),
            _ => null,
        };
        if (named is not { } n)
        {
            return false;
        }
        color = Color.FromBytes(n.r, n.g, n.b);
        return true;
    }
}
