using System.Buffers.Binary;
using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace CityCab.Engine.Text;

/// <summary>
/// One TrueType face (a regular, bold or italic file) read for measuring: vertical metrics,
/// advances, kerning and glyph boxes in font units. Character mapping and kerning (kern and
/// GPOS) go through stb_truetype; the advance and box tables are read here directly. The
/// window backend rasterises from the same <see cref="data"/>, so what layout measures is what
/// is drawn. Immutable after loading and safe to share between hosts and threads.
/// </summary>
public sealed class FontFace
{
    /// <summary>Codepoints below this are mapped once at load into a flat table.</summary>
    private const int DirectRange = 0x2200;

    private StbTrueType.stbtt_fontinfo? _info;
    private ushort[] _advances = [];
    private short[] _boxes = [];
    private int[] _direct = [];
    private readonly ConcurrentDictionary<int, int> _other = new();
    private bool _hasKerning;
    private int _fixedAdvance;

    private FontFace(string name, byte[] data, string? path)
    {
        this.name = name;
        this.data = data;
        this.path = path;
    }

    /// <summary>A face name for logs (the file name, or "built-in").</summary>
    public string name { get; }

    /// <summary>The font file's bytes (empty for the built-in metric).</summary>
    public byte[] data { get; }

    /// <summary>Where the file was read from, when it came from a file.</summary>
    public string? path { get; }

    /// <summary>True for the built-in fixed metric used when no font file could be read.</summary>
    public bool isBuiltIn => _info is null;

    public int unitsPerEm { get; private init; } = 1000;

    /// <summary>Height above the baseline, font units (positive).</summary>
    public int ascent { get; private init; } = 800;

    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int descent { get; private init; } = -200;

    /// <summary>Extra space between lines, font units.</summary>
    public int lineGap { get; private init; }

    /// <summary>Scale from font units to pixels for a font size given in pixels per em.</summary>
    public float Scale(float emSize) => emSize / unitsPerEm;

    /// <summary>
    /// The size to rasterise at so that glyphs come out at <paramref name="emSize"/> pixels per
    /// em, for rasterisers that size a font by ascent-to-descent height (stb_truetype, raylib).
    /// </summary>
    public float RasterHeight(float emSize) => emSize * (ascent - descent) / unitsPerEm;

    /// <summary>The glyph index of a codepoint; 0 (the missing glyph) when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_info is null)
        {
            return codepoint;
        }
        if ((uint)codepoint < DirectRange)
        {
            return _direct[codepoint];
        }
        return _other.GetOrAdd(codepoint, static (cp, info) => StbTrueType.stbtt_FindGlyphIndex(info, cp), _info);
    }

    /// <summary>True when the face has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => _info is null ? codepoint is >= 32 and < 127 : GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a glyph index, font units.</summary>
    public int Advance(int glyph)
    {
        if (_info is null)
        {
            return _fixedAdvance;
        }
        if (_advances.Length == 0)
        {
            return 0;
        }
        return _advances[Math.Min((uint)glyph, (uint)_advances.Length - 1)];
    }

    /// <summary>Kerning between two glyph indices, font units (usually negative or 0).</summary>
    public int Kerning(int leftGlyph, int rightGlyph) =>
        _hasKerning && _info is not null ? StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph) : 0;

    /// <summary>
    /// The ink box of a glyph in font units (y up from the baseline). False for blank glyphs
    /// and for faces without TrueType outlines; callers then use the advance box.
    /// </summary>
    public bool TryGetBox(int glyph, out int xMin, out int yMin, out int xMax, out int yMax)
    {
        int i = glyph * 4;
        if (_info is null || i < 0 || i + 3 >= _boxes.Length || (_boxes[i] == 0 && _boxes[i + 2] == 0 && _boxes[i + 1] == 0 && _boxes[i + 3] == 0))
        {
            xMin = yMin = xMax = yMax = 0;
            return false;
        }
        xMin = _boxes[i];
        yMin = _boxes[i + 1];
        xMax = _boxes[i + 2];
        yMax = _boxes[i + 3];
        return true;
    }

    /// <summary>
    /// The built-in fixed metric: every glyph 0.6 em wide, ascent 0.8 em, descent 0.2 em. Layout
    /// still works with it; the backend then draws with its own bitmap font.
    /// </summary>
    public static FontFace builtIn { get; } = new("built-in", [], null) { _fixedAdvance = 600 };

    /// <summary>
    /// Reads a TrueType or OpenType file (the first face of a collection). Null when the bytes
    /// are not a font stb_truetype can use. Costs a few milliseconds (the character map is
    /// looked up once for the common ranges).
    /// </summary>
    public static FontFace? Load(byte[] data, string name, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            int offset = FaceOffset(data);
            if (offset < 0)
            {
                return null;
            }
            var tables = new TableDirectory(data, offset);
            if (!tables.TryGet("head", out int head, out _) || !tables.TryGet("hhea", out int hhea, out _)
                || !tables.TryGet("hmtx", out int hmtx, out int hmtxLength) || !tables.TryGet("maxp", out int maxp, out _))
            {
                return null;
            }
            StbTrueType.stbtt_fontinfo info = StbTrueType.CreateFont(data, offset);
            if (info is null)
            {
                return null;
            }
            ReadOnlySpan<byte> d = data;
            int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(d[(maxp + 4)..]);
            int metrics = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]), hmtxLength / 4);
            var advances = new ushort[Math.Max(metrics, 1)];
            for (int g = 0; g < metrics; g++)
            {
                advances[g] = BinaryPrimitives.ReadUInt16BigEndian(d[(hmtx + 4 * g)..]);
            }
            var face = new FontFace(name, data, path)
            {
                _info = info,
                unitsPerEm = Math.Max(16, (int)BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..])),
                ascent = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]),
                descent = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]),
                lineGap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]),
                _advances = advances,
                _boxes = ReadBoxes(d, tables, head, numGlyphs),
                _direct = new int[DirectRange],
                _hasKerning = info.kern != 0 || info.gpos != 0,
            };
            for (int cp = 0; cp < DirectRange; cp++)
            {
                face._direct[cp] = StbTrueType.stbtt_FindGlyphIndex(info, cp);
            }
            return face.ascent > face.descent ? face : null;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidOperationException)
        {
            // A truncated or damaged file: the caller falls back to another face.
            return null;
        }
    }

    private static int FaceOffset(byte[] data)
    {
        if (data.Length < 12)
        {
            return -1;
        }
        ReadOnlySpan<byte> d = data;
        if (d[..4].SequenceEqual("ttcf"u8))
        {
            return (int)BinaryPrimitives.ReadUInt32BigEndian(d[12..]);
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        return version is 0x00010000 or 0x4F54544F or 0x74727565 ? 0 : -1;
    }

    /// <summary>Glyph boxes from the glyf table (xMin, yMin, xMax, yMax per glyph); empty for CFF faces.</summary>
    private static short[] ReadBoxes(ReadOnlySpan<byte> d, TableDirectory tables, int head, int numGlyphs)
    {
        if (!tables.TryGet("loca", out int loca, out int locaLength) || !tables.TryGet("glyf", out int glyf, out int glyfLength))
        {
            return [];
        }
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(d[(head + 50)..]) != 0;
        var boxes = new short[numGlyphs * 4];
        for (int g = 0; g < numGlyphs; g++)
        {
            int start, end;
            if (longOffsets)
            {
                if ((g + 2) * 4 > locaLength)
                {
                    break;
                }
                start = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(loca + g * 4)..]);
                end = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(loca + g * 4 + 4)..]);
            }
            else
            {
                if ((g + 2) * 2 > locaLength)
                {
                    break;
                }
                start = BinaryPrimitives.ReadUInt16BigEndian(d[(loca + g * 2)..]) * 2;
                end = BinaryPrimitives.ReadUInt16BigEndian(d[(loca + g * 2 + 2)..]) * 2;
            }
            if (end <= start || start + 10 > glyfLength)
            {
                // No outline: a blank glyph such as the space.
                continue;
            }
            int at = glyf + start;
            boxes[g * 4] = BinaryPrimitives.ReadInt16BigEndian(d[(at + 2)..]);
            boxes[g * 4 + 1] = BinaryPrimitives.ReadInt16BigEndian(d[(at + 4)..]);
            boxes[g * 4 + 2] = BinaryPrimitives.ReadInt16BigEndian(d[(at + 6)..]);
            boxes[g * 4 + 3] = BinaryPrimitives.ReadInt16BigEndian(d[(at + 8)..]);
        }
        return boxes;
    }

    public override string ToString() => name;

    /// <summary>The sfnt table directory of one face.</summary>
    private readonly ref struct TableDirectory(ReadOnlySpan<byte> data, int offset)
    {
        private readonly ReadOnlySpan<byte> _data = data;

        public bool TryGet(string tag, out int tableOffset, out int length)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(_data[(offset + 4)..]);
            for (int i = 0; i < count; i++)
            {
                int record = offset + 12 + 16 * i;
                ReadOnlySpan<byte> name = _data.Slice(record, 4);
                if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
                {
                    tableOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(_data[(record + 8)..]);
                    length = (int)BinaryPrimitives.ReadUInt32BigEndian(_data[(record + 12)..]);
                    if (tableOffset < 0 || length < 0 || (long)tableOffset + length > _data.Length)
                    {
                        break;
                    }
                    return true;
                }
            }
            tableOffset = length = 0;
            return false;
        }
    }
}
