using System.Buffers.Binary;

namespace CityCab.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE data. The reader is bounded and validating: it walks the chunks
/// of at most <see cref="MaxInputBytes"/> bytes, accepts integer PCM of 8, 16, 24 or 32 bits and
/// IEEE float of 32 or 64 bits (plain or in the extensible format), 1 to 8 channels and 1 kHz to
/// 384 kHz, and turns any other input into an error text instead of an exception. Samples come
/// out as interleaved 16-bit PCM. The writer always produces canonical 16-bit PCM. Thread-safe
/// (no state); decoding costs one pass over the data.
/// </summary>
internal static class WavCodec
{
    /// <summary>The largest input the reader looks at (a few minutes of CD-quality stereo).</summary>
    public const int MaxInputBytes = 64 * 1024 * 1024;

    public const int MaxChannels = 8;
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 384_000;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // The tail every KSDATAFORMAT_SUBTYPE_* GUID shares after its leading format tag.
    private static ReadOnlySpan<byte> SubtypeTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// Decodes <paramref name="wav"/>. On success <paramref name="pcm"/> holds the interleaved
    /// samples and <paramref name="error"/> is null; on failure <paramref name="pcm"/> is empty and
    /// <paramref name="error"/> says what is wrong. Never throws for any input.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> wav, out short[] pcm, out int channels, out int frequency, out string? error)
    {
        pcm = [];
        channels = 0;
        frequency = 0;
        if (wav.Length > MaxInputBytes)
        {
            error = $"the data is {wav.Length} bytes; at most {MaxInputBytes} are read";
            return false;
        }
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not RIFF/WAVE data";
            return false;
        }

        bool haveFormat = false;
        ushort format = 0;
        int bits = 0;
        int blockAlign = 0;
        int offset = 12;
        // Each pass consumes at least a chunk header, so the walk ends on any input.
        while (offset <= wav.Length - 8)
        {
            ReadOnlySpan<byte> id = wav.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size > (uint)(wav.Length - body))
            {
                error = $"the '{ChunkName(id)}' chunk claims {size} bytes but only {wav.Length - body} follow";
                return false;
            }
            ReadOnlySpan<byte> chunk = wav.Slice(body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (haveFormat)
                {
                    error = "more than one 'fmt ' chunk";
                    return false;
                }
                if (!TryReadFormat(chunk, out format, out channels, out frequency, out bits, out blockAlign, out error))
                {
                    return false;
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the 'data' chunk comes before the 'fmt ' chunk";
                    return false;
                }
                // A trailing partial frame is dropped rather than failing a file a writer cut short.
                int frames = chunk.Length / blockAlign;
                if (frames == 0)
                {
                    error = "the 'data' chunk holds no samples";
                    return false;
                }
                pcm = Convert(chunk[..(frames * blockAlign)], format, bits, frames * channels);
                error = null;
                return true;
            }

            // Chunks are padded to an even size; a missing pad byte at the very end is tolerated.
            long next = (long)body + size + (size & 1);
            offset = (int)Math.Min(next, wav.Length);
        }

        error = haveFormat ? "no 'data' chunk" : "no 'fmt ' chunk";
        return false;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> chunk, out ushort format, out int channels, out int frequency, out int bits, out int blockAlign, out string? error)
    {
        format = 0;
        channels = 0;
        frequency = 0;
        bits = 0;
        blockAlign = 0;
        if (chunk.Length < 16)
        {
            error = "the 'fmt ' chunk is shorter than 16 bytes";
            return false;
        }
        format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

        if (format == FormatExtensible)
        {
            // cbSize, valid bits, channel mask, then the sub-format GUID.
            if (chunk.Length < 40)
            {
                error = "the extensible 'fmt ' chunk is shorter than 40 bytes";
                return false;
            }
            ReadOnlySpan<byte> guid = chunk.Slice(24, 16);
            if (!guid[2..].SequenceEqual(SubtypeTail))
            {
                error = "the extensible format's sub-format is not PCM or float";
                return false;
            }
            format = BinaryPrimitives.ReadUInt16LittleEndian(guid);
        }

        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            error = $"format {format} with {bits} bits per sample is not supported (integer PCM 8/16/24/32 or float 32/64)";
            return false;
        }
        if (channels is < 1 or > MaxChannels)
        {
            error = $"{channels} channels; 1 to {MaxChannels} are supported";
            return false;
        }
        if (rate is < MinFrequency or > MaxFrequency)
        {
            error = $"a sample rate of {rate} Hz; {MinFrequency} to {MaxFrequency} are supported";
            return false;
        }
        if (blockAlign != channels * bits / 8)
        {
            error = $"a block size of {blockAlign} bytes does not match {channels} channels of {bits} bits";
            return false;
        }
        frequency = (int)rate;
        error = null;
        return true;
    }

    private static short[] Convert(ReadOnlySpan<byte> data, ushort format, int bits, int count)
    {
        var pcm = new short[count];
        switch (format, bits)
        {
            case (FormatPcm, 8):
                for (int i = 0; i < count; i++)
                {
                    pcm[i] = (short)((data[i] - 128) << 8);
                }
                break;
            case (FormatPcm, 16):
                for (int i = 0; i < count; i++)
                {
                    pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
                }
                break;
            case (FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    // The top two bytes of a 24-bit sample are its 16-bit value.
                    pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 3 + 1)..]);
                }
                break;
            case (FormatPcm, 32):
                for (int i = 0; i < count; i++)
                {
                    pcm[i] = (short)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) >> 16);
                }
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < count; i++)
                {
                    pcm[i] = ToPcm16(BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]));
                }
                break;
            default:
                for (int i = 0; i < count; i++)
                {
                    pcm[i] = ToPcm16((float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]));
                }
                break;
        }
        return pcm;
    }

    /// <summary>A float sample in [-1, 1] as 16-bit PCM; out-of-range values clip and NaN is silence.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }
        float scaled = MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
        return (short)scaled;
    }

    /// <summary>Canonical 16-bit PCM WAV bytes (44-byte header, then the samples).</summary>
    public static byte[] Encode(ReadOnlySpan<short> pcm, int channels, int frequency)
    {
        int dataBytes = pcm.Length * 2;
        var wav = new byte[44 + dataBytes];
        Span<byte> w = wav;
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        Span<byte> body = w[44..];
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], pcm[i]);
        }
        return wav;
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            name[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        }
        return new string(name);
    }
}
