using System.Globalization;
using StbImageSharp;

namespace CityCab.Engine.Web;

/// <summary>
/// Decodes PNG and JPEG bytes into RGBA8 pixels with StbImageSharp, bounded: the format is
/// recognised by its signature, and width, height and pixel count are read from the header and
/// checked against the caps before any pixel is decoded. It never throws for what the bytes
/// hold. Thread-safe; decodes run one at a time (the decoder keeps process-wide state), so call
/// it off the main thread.
/// </summary>
public static class ImageDecoder
{
    private static readonly Lock _decoding = new();

    /// <summary>
    /// Decodes <paramref name="data"/>. On failure <paramref name="error"/> says why (not an image,
    /// over a cap, damaged) and <paramref name="image"/> is empty. Costs one pass over the header,
    /// then the decode itself; allocates the pixel buffer and the decoder's scratch.
    /// </summary>
    public static bool TryDecode(byte[] data, int maxWidth, int maxHeight, long maxPixels, out DecodedImage image, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        image = default;
        bool png = IsPng(data);
        if (!png && !IsJpeg(data))
        {
            error = data.Length == 0 ? "the image is empty" : "the data is not a PNG or JPEG image";
            return false;
        }
        if (png && !ChunksFit(data))
        {
            // The decoder sizes its buffers by the chunk lengths a file declares, so a few bytes
            // that claim a huge chunk would cost that much memory before failing.
            error = "the image is damaged: a PNG chunk runs past the end of the data";
            return false;
        }
        if (!png && !EndsAfterItsLastScan(data))
        {
            // The decoder fills a cut-off JPEG with grey rather than failing; a poster that did
            // not arrive whole is a failed download.
            error = "the image is damaged: the JPEG data is cut off";
            return false;
        }
        lock (_decoding)
        {
            try
            {
                if (!TryReadSize(data, png, out long width, out long height))
                {
                    error = "the image is damaged: its header cannot be read";
                    return false;
                }
                if (width > maxWidth || height > maxHeight || width * height > maxPixels)
                {
                    error = string.Create(CultureInfo.InvariantCulture,
                        $"the image is {width}x{height}, over the cap of {maxWidth}x{maxHeight} and {maxPixels} pixels");
                    return false;
                }
                ImageResult result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
                if (result.Width != width || result.Height != height || result.Data is null
                    || result.Data.LongLength != (long)result.Width * result.Height * 4)
                {
                    error = "the image is damaged";
                    return false;
                }
                image = new DecodedImage(result.Width, result.Height, result.Data);
                error = "";
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The decoder reports damaged data by throwing plain exceptions of several kinds.
                error = "the image is damaged: " + Printable(e.Message);
                return false;
            }
        }
    }

    /// <summary>Decodes with the caps of <paramref name="settings"/>.</summary>
    public static bool TryDecode(byte[] data, HttpFetcherSettings settings, out DecodedImage image, out string error)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return TryDecode(data, settings.maxImageWidth, settings.maxImageHeight, settings.maxImagePixels, out image, out error);
    }

    /// <summary>
    /// The size the header claims. A PNG's comes straight from its first chunk, which must be
    /// IHDR, so that an absurd claim is reported as over the cap rather than as damage.
    /// </summary>
    private static bool TryReadSize(byte[] data, bool png, out long width, out long height)
    {
        if (png)
        {
            ReadOnlySpan<byte> d = data;
            if (d.Length < 24 || !d.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                width = height = 0;
                return false;
            }
            width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[16..]);
            height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
            return width > 0 && height > 0;
        }
        return TryWalkJpeg(data, out width, out height) && width > 0 && height > 0;
    }

    /// <summary>
    /// Walks a JPEG's segments from its start to its end-of-image marker, and reads the frame's
    /// size. Every segment must lie within the data, with one frame before the first scan. The
    /// decoder's own header reader loops for ever on a segment that claims to run past the end,
    /// so nothing reaches it without this walk.
    /// </summary>
    private static bool TryWalkJpeg(ReadOnlySpan<byte> d, out long width, out long height)
    {
        width = height = 0;
        bool frame = false;
        bool scanned = false;
        int at = 2;
        while (true)
        {
            if (at >= d.Length || d[at] != 0xFF)
            {
                return false;
            }
            while (at < d.Length && d[at] == 0xFF)
            {
                at++;
            }
            if (at >= d.Length)
            {
                return false;
            }
            byte marker = d[at++];
            if (marker == 0xD9)
            {
                return frame && scanned;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }
            if (marker is 0x00 or 0xD8 || at + 2 > d.Length)
            {
                return false;
            }
            int length = (d[at] << 8) | d[at + 1];
            if (length < 2 || at + length > d.Length)
            {
                return false;
            }
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (frame || length < 8)
                {
                    return false;
                }
                height = (d[at + 3] << 8) | d[at + 4];
                width = (d[at + 5] << 8) | d[at + 6];
                frame = true;
            }
            at += length;
            if (marker != 0xDA)
            {
                continue;
            }
            if (!frame)
            {
                return false;
            }
            scanned = true;
            // The entropy-coded data runs to the next marker that is neither a stuffed zero nor a restart.
            while (true)
            {
                int ff = d[at..].IndexOf((byte)0xFF);
                if (ff < 0 || at + ff + 1 >= d.Length)
                {
                    return false;
                }
                at += ff;
                byte next = d[at + 1];
                if (next is 0x00 or (>= 0xD0 and <= 0xD7))
                {
                    at += 2;
                }
                else if (next == 0xFF)
                {
                    at++;
                }
                else
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// True when an end-of-image marker follows the last start-of-scan marker. Inside the
    /// entropy-coded data a 0xFF byte is always stuffed or a restart marker, so neither marker
    /// can appear there by chance; a thumbnail's end marker comes before the main scans.
    /// </summary>
    private static bool EndsAfterItsLastScan(ReadOnlySpan<byte> d)
    {
        int lastScan = d.LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xDA]);
        int lastEnd = d.LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]);
        return lastScan > 0 && lastEnd > lastScan;
    }

    /// <summary>True when every chunk after the signature lies within the data, up to and including IEND.</summary>
    private static bool ChunksFit(ReadOnlySpan<byte> d)
    {
        long at = 8;
        while (at + 12 <= d.Length)
        {
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[(int)at..]);
            long end = at + 12 + length;
            if (end > d.Length)
            {
                return false;
            }
            if (d.Slice((int)at + 4, 4).SequenceEqual("IEND"u8))
            {
                return true;
            }
            at = end;
        }
        return false;
    }

    /// <summary>A decoder's message fit for a log line: control characters dropped, at most 200 characters.</summary>
    private static string Printable(string message)
    {
        string text = new([.. message.Where(c => !char.IsControl(c))]);
        return text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "...");
    }

    private static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
