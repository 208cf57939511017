/*
 * Tests how audio clips are created, written as WAV and parsed from WAV bytes. Valid input must
 * decode to 16-bit samples, and malformed input must be refused with a reason, through a false
 * result from TryFromWav or an InvalidDataException from FromWav. The private helpers build files
 * in layers: Format makes the body of a format chunk, Chunk wraps a body with its id and size, and
 * Wav joins chunks under a RIFF header. Patch and Concat then make the broken variants.
 */
using System.Buffers.Binary;
using CityCab.Engine.Audio;

namespace CityCab.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_wav()
    {
        // Ten interleaved values in two channels make five frames; the last ones probe clipping,
        // NaN and rounding.
        float[] samples = [0f, 0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN, -0.25f, 0.25f];
        AudioClip clip = AudioClip.Create("tone", samples, 2, 22050);
        Assert.Equal((2, 22050, 5), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(5f / 22050f, clip.length, 6);

        byte[] wav = clip.ToWav();
        // The header takes 44 bytes and each sample two, so 64 bytes here.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.NotSame(wav, clip.ToWav());

        AudioClip back = AudioClip.FromWav(wav, "back");
        Assert.Equal((clip.channels, clip.frequency, clip.samples), (back.channels, back.frequency, back.samples));
        Assert.Equal(clip.pcm.ToArray(), back.pcm.ToArray());
        // Out-of-range values clip and NaN turns into silence.
        Assert.Equal(new short[] { 0, 0, 16384, -16384, 32767, -32767, 32767, 0, -8192, 8192 }, back.pcm.ToArray());

        var floats = new float[4];
        // The offset counts frames but the result counts single values: skipping one stereo frame
        // starts at samples[2], which is 0.5, and floats[2] is samples[4].
        Assert.Equal(4, back.GetData(floats, offsetFrames: 1));
        Assert.Equal(0.5f, floats[0], 3);
        Assert.Equal(1f, floats[2], 3);
    }

    [Theory]
    // format tag, bits, extensible, the bytes of one sample that should read as 0x4000 (half scale)
    [InlineData(1, 8, false, new byte[] { 0xC0 })]
    [InlineData(1, 16, false, new byte[] { 0x00, 0x40 })]
    [InlineData(1, 24, false, new byte[] { 0x00, 0x00, 0x40 })]
    [InlineData(1, 32, false, new byte[] { 0x00, 0x00, 0x00, 0x40 })]
    [InlineData(3, 32, false, new byte[] { 0x00, 0x00, 0x00, 0x3F })]
    [InlineData(3, 64, false, new byte[] { 0, 0, 0, 0, 0, 0, 0xE0, 0x3F })]
    [InlineData(1, 16, true, new byte[] { 0x00, 0x40 })]
    [InlineData(3, 32, true, new byte[] { 0x00, 0x00, 0x00, 0x3F })]
    public void Wav_formats_decode_to_16_bit(int format, int bits, bool extensible, byte[] sample)
    {
        // Three mono frames; at 8 and 24 bits the data has an odd length, so the chunk also gets a
        // pad byte.
        byte[] data = [.. sample, .. sample, .. sample];
        byte[] wav = Wav(Format(format, 1, 8000, bits, extensible), data, extraChunk: true);
        AudioClip clip = AudioClip.FromWav(wav);
        Assert.Equal((1, 8000, 3), (clip.channels, clip.frequency, clip.samples));
        foreach (short s in clip.pcm)
        {
            // Half scale is 0x4000 for integers, while 0.5 times 32767 is 16383.5, so either
            // neighbour is accepted.
            Assert.InRange(s, 0x3FFF, 0x4000);
        }
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        byte[] fmt = Format(1, 1, 8000, 16, false);
        // This file is 48 bytes: 12 for the RIFF header, 24 for the format chunk, 8 for the data
        // chunk's header and 4 of samples. The data size therefore sits at offset 40.
        byte[] good = Wav(fmt, [1, 0, 2, 0], extraChunk: false);
        var overrun = (byte[])good.Clone();
        // A size this large is negative when read as a signed int and can wrap when added to an
        // offset, so it tests the bounds check as well as the overrun.
        BinaryPrimitives.WriteUInt32LittleEndian(overrun.AsSpan(40), 0xFFFFFFF0);
        var riffOnly = good[..12];
        var notWave = (byte[])good.Clone();
        "AVI "u8.CopyTo(notWave.AsSpan(8));
        // Each row aims at one fault and keeps the rest plausible. Nine channels come with 18
        // bytes, exactly one 16-bit frame, so the length is not to blame. Patching format byte 12
        // makes the block size 4 where mono 16-bit needs 2, and byte 30 lies in the sub-format's
        // fixed tail, behind the format tag.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not RIFF", new byte[64] },
            { "not WAVE", notWave },
            { "header only", riffOnly },
            { "no format", Wav(null, [1, 0], extraChunk: true) },
            { "data before format", Concat(good[..12], Chunk("data", [1, 0]), Chunk("fmt ", fmt)) },
            { "two formats", Concat(good[..12], Chunk("fmt ", fmt), Chunk("fmt ", fmt), Chunk("data", [1, 0])) },
            { "short format", Wav(fmt[..14], [1, 0], extraChunk: false) },
            { "no data", Concat(good[..12], Chunk("fmt ", fmt)) },
            { "empty data", Wav(fmt, [], extraChunk: false) },
            { "chunk overruns the end", overrun },
            { "truncated data", good[..(good.Length - 3)] },
            { "zero channels", Wav(Format(1, 0, 8000, 16, false), [1, 0], extraChunk: false) },
            { "nine channels", Wav(Format(1, 9, 8000, 16, false), new byte[18], extraChunk: false) },
            { "zero rate", Wav(Format(1, 1, 0, 16, false), [1, 0], extraChunk: false) },
            { "absurd rate", Wav(Format(1, 1, int.MaxValue, 16, false), [1, 0], extraChunk: false) },
            { "12 bits", Wav(Format(1, 1, 8000, 12, false), [1, 0], extraChunk: false) },
            { "ADPCM", Wav(Format(2, 1, 8000, 4, false), [1, 0], extraChunk: false) },
            { "block size mismatch", Wav(Patch(fmt, 12, 4), [1, 0, 0, 0], extraChunk: false) },
            { "extensible with a foreign sub-format", Wav(Patch(Format(1, 1, 8000, 16, true), 30, 0x77), [1, 0], extraChunk: false) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_wav_is_rejected_with_a_reason(string why, byte[] wav)
    {
        Assert.False(AudioClip.TryFromWav(wav, why, out AudioClip? clip, out string? error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Both entry points must agree: the exception's message contains the reason that
        // TryFromWav gave for the same bytes.
        var thrown = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(wav, why));
        Assert.Contains(error!, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cut_or_damaged_wav_never_throws_past_the_parser()
    {
        byte[] good = AudioClip.Create("x", [0.1f, -0.2f, 0.3f, -0.4f, 0.5f, -0.6f], 2, 8000).ToWav();
        // Tries every proper prefix of the 56-byte file, so a cut falls inside each header field
        // and each sample.
        for (int length = 0; length < good.Length; length++)
        {
            _ = AudioClip.TryFromWav(good.AsSpan(0, length), "cut", out _, out _);
        }
        // The fixed seed gives the same damage on every run with the same generator, so a failure
        // can be repeated.
        var random = new Random(7);
        for (int round = 0; round < 2000; round++)
        {
            var damaged = (byte[])good.Clone();
            // The upper bound is exclusive: one to three bytes are overwritten.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
            {
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }
            if (AudioClip.TryFromWav(damaged, "damaged", out AudioClip? clip, out _))
            {
                // Damage may still leave a readable file, but its 12 data bytes hold at most 12
                // samples, reached at 8 bits each.
                Assert.InRange(clip.samples * clip.channels, 1, 12);
            }
        }
    }

    [Fact]
    public void Programmer_errors_in_create_throw()
    {
        // Assert.Throws wants the exact type, so an empty or uneven sample array must give a plain
        // ArgumentException, not the out-of-range subclass expected for a bad channel count or
        // rate.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", [], 1, 8000));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", [0f, 0f, 0f], 2, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", [0f], 0, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", [0f], 1, 10));
    }

    private static byte[] Format(int tag, int channels, int rate, int bits, bool extensible)
    {
        // The extensible layout is the 16 basic bytes, a 2-byte extension size and 22 bytes of
        // extension.
        var fmt = new byte[extensible ? 40 : 16];
        Span<byte> f = fmt;
        // An extensible header carries the marker 0xFFFE here and moves the real format tag to
        // offset 24.
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)(extensible ? 0xFFFE : tag));
        BinaryPrimitives.WriteUInt16LittleEndian(f[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(f[8..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(f[12..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f[14..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(f[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(f[18..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(f[24..], (ushort)tag);
            // With the tag before it, this tail completes the 16-byte sub-format id shared by the
            // standard PCM and float formats; it fills bytes 26 to 39.
            byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            tail.CopyTo(f[26..]);
        }
        return fmt;
    }

    /// <summary>A RIFF/WAVE file; an extra odd-sized chunk (with its pad byte) before the data when asked.</summary>
    private static byte[] Wav(byte[]? fmt, byte[] data, bool extraChunk)
    {
        byte[] body = Concat(
            "WAVE"u8.ToArray(),
            fmt is null ? [] : Chunk("fmt ", fmt),
            extraChunk ? Chunk("LIST", [1, 2, 3]) : [],
            Chunk("data", data));
        // The RIFF size counts what follows it, from "WAVE" on, so it is the file length less 8.
        return Concat("RIFF"u8.ToArray(), BitConverter.GetBytes(body.Length), body);
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // Chunks start on even offsets. The pad byte is not counted in the size: a body of 3 bytes
        // is stored as size 3 and takes 4.
        byte[] pad = body.Length % 2 == 1 ? [0] : [];
        return Concat(System.Text.Encoding.ASCII.GetBytes(id), BitConverter.GetBytes(body.Length), body, pad);
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        // Works on a copy, because the same format bytes are reused by other rows.
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];
}
