using System.Runtime.CompilerServices;

namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// The menu music: eight bars of a bright pop progression in C major (C G Am F C G F G) at
/// 128 beats a minute, 15 s, stereo. Drums, a bouncing octave bass, off-beat chord stabs, a
/// soft pad and a bell-like lead. Every note is rendered into a wrapping bus, so tails that
/// cross the end continue at the start and the loop repeats without a seam. Deterministic for a
/// seed. The chords and the lead are rendered on worker threads into buses of their own while
/// the calling thread renders the rhythm section, and the buses are mixed in a fixed order, so
/// every run gives the same samples; about a third of a second of work in all, well under that
/// from start to end on a machine with a few cores free.
/// </summary>
internal static class MusicLoop
{
    public const int Rate = 44100;
    public const int Bars = 8;
    public const int StepsPerBar = 16;
    public const float Bpm = 128f;

    /// <summary>Frames per sixteenth note, whole so that the loop is an exact number of steps.</summary>
    public static readonly int StepFrames = (int)MathF.Round(Rate * 60f / Bpm / 4f);

    public static int TotalFrames => Bars * StepsPerBar * StepFrames;

    // Chord roots (MIDI, octave 3) and whether the triad is minor, bar by bar.
    private static readonly (int root, bool minor)[] _chords =
    [
        (48, false), (55, false), (57, true), (53, false),
        (48, false), (55, false), (53, false), (55, false),
    ];

    // The lead, bar by bar: (sixteenth step in the bar, MIDI note, length in steps).
    private static readonly (int step, int note, int length)[][] _melody =
    [
        [(0, 76, 2), (2, 79, 2), (4, 84, 3), (8, 79, 2), (10, 76, 2), (12, 79, 4)],
        [(0, 74, 2), (2, 79, 2), (4, 83, 3), (8, 81, 2), (10, 79, 2), (12, 74, 4)],
        [(0, 72, 2), (2, 76, 2), (4, 81, 3), (8, 79, 2), (10, 76, 2), (12, 72, 4)],
        [(0, 69, 2), (2, 72, 2), (4, 77, 3), (8, 76, 2), (10, 74, 2), (12, 72, 4)],
        [(0, 79, 3), (4, 76, 2), (6, 79, 2), (8, 84, 4), (12, 83, 2), (14, 84, 2)],
        [(0, 86, 3), (4, 83, 2), (6, 79, 2), (8, 74, 4), (12, 79, 4)],
        [(0, 81, 3), (4, 77, 2), (6, 81, 2), (8, 84, 3), (12, 81, 2), (14, 77, 2)],
        [(0, 79, 3), (4, 77, 2), (6, 74, 2), (8, 71, 4), (12, 74, 2), (14, 77, 2)],
    ];

    // A sawtooth's first six partials for the stabs; the pad's organ-like three.
    private static readonly Wavetable _saw6 = new([1f, 1f / 2, 1f / 3, 1f / 4, 1f / 5, 1f / 6]);
    private static readonly Wavetable _organ = new([1f, 0.25f, 0.1f]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Render(uint seed)
    {
        var bus = new SynthBuffer(TotalFrames, 2, Rate, wrap: true);
        var chordBus = new SynthBuffer(TotalFrames, 2, Rate, wrap: true);
        var leadBus = new SynthBuffer(TotalFrames, 2, Rate, wrap: true);
        Task chords = Task.Run(() => ChordBars(chordBus));
        Task lead = Task.Run(() => LeadBars(leadBus));

        var random = new SynthRandom(seed);
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * StepsPerBar * StepFrames;
            int root = _chords[bar].root;

            Drums(bus, bar, barStart, ref random);

            // Bass: eighth notes, root on the beat and the octave above off it.
            for (int eighth = 0; eighth < 8; eighth++)
            {
                int note = root - 12 + (eighth % 2 == 1 ? 12 : 0);
                Bass(bus, barStart + eighth * 2 * StepFrames, Envelope.Hz(note), 2 * StepFrames * 0.85f / Rate);
            }
        }
        Task.WaitAll(chords, lead);
        bus.Mix(chordBus);
        bus.Mix(leadBus);
        // A touch of saturation glues the parts together and tames the kick's peaks.
        bus.Shape(static v => MathF.Tanh(v * 1.2f));
        bus.RemoveDc();
        bus.Normalise(SynthClips.MusicPeak);
        return bus.ToClip("music_loop", streamed: true);
    }

    /// <summary>The off-beat stabs and the pad of every bar.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ChordBars(SynthBuffer bus)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * StepsPerBar * StepFrames;
            (int root, bool minor) = _chords[bar];
            int third = root + (minor ? 3 : 4);
            int fifth = root + 7;

            // Stabs on the "and" of every beat, voiced around middle C.
            for (int beat = 0; beat < 4; beat++)
            {
                int at = barStart + (beat * 4 + 2) * StepFrames;
                Stab(bus, at, Envelope.Hz(root + 12), -0.45f);
                Stab(bus, at, Envelope.Hz(third + 12), 0.45f);
                Stab(bus, at, Envelope.Hz(fifth + 12), 0f);
            }

            float barSeconds = StepsPerBar * StepFrames / (float)Rate;
            Pad(bus, barStart, [Envelope.Hz(root), Envelope.Hz(third), Envelope.Hz(fifth)], barSeconds);
        }
    }

    /// <summary>The melody of every bar.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LeadBars(SynthBuffer bus)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * StepsPerBar * StepFrames;
            foreach ((int step, int note, int length) in _melody[bar])
            {
                Lead(bus, barStart + step * StepFrames, Envelope.Hz(note), length * StepFrames / (float)Rate);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drums(SynthBuffer bus, int bar, int barStart, ref SynthRandom random)
    {
        for (int step = 0; step < StepsPerBar; step++)
        {
            int at = barStart + step * StepFrames;
            if (step is 0 or 8 || (bar % 4 == 3 && step == 10))
            {
                Kick(bus, at);
            }
            if (step is 4 or 12)
            {
                Snare(bus, at, 1f, ref random);
            }
            // A small fill into the top of the loop.
            if (bar == Bars - 1 && step is 14 or 15)
            {
                Snare(bus, at, 0.45f, ref random);
            }
            if (step % 2 == 0)
            {
                bool open = step == 14 && bar % 2 == 1;
                Hat(bus, at, step % 4 == 2 ? 1f : 0.6f, open, ref random);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(SynthBuffer bus, int start)
    {
        int length = (int)(0.38f * Rate);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float f = 48f + 110f * MathF.Exp(-t / 0.035f);
            phase += f / Rate;
            float amp = Envelope.Pluck(t, 0.002f, 0.16f, 0.3f, 0.08f);
            bus.Add(start + i, 0.95f * amp * SineTable.Sin(phase));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(SynthBuffer bus, int start, float level, ref SynthRandom random)
    {
        int length = (int)(0.3f * Rate);
        Biquad band = Biquad.BandPass(2200f, 0.8f, Rate);
        Biquad low = Biquad.LowPass(7000f, 0.7f, Rate);
        StereoGain pan = StereoGain.At(0.08f);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float tone = SineTable.Sin(190.0 * t) * Envelope.Pluck(t, 0.001f, 0.045f, 0.2f, 0.05f);
            float noise = low.Process(band.Process(random.NextSigned())) * Envelope.Pluck(t, 0.001f, 0.09f, 0.22f, 0.07f);
            bus.Add(start + i, level * (0.35f * tone + 0.9f * noise), pan);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(SynthBuffer bus, int start, float level, bool open, ref SynthRandom random)
    {
        float decay = open ? 0.12f : 0.025f;
        int length = (int)((open ? 0.35f : 0.09f) * Rate);
        Biquad high = Biquad.HighPass(7500f, 0.7f, Rate);
        StereoGain pan = StereoGain.At(0.35f);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float amp = Envelope.Pluck(t, 0.0008f, decay, length / (float)Rate - 0.02f, 0.02f);
            bus.Add(start + i, 0.22f * level * amp * high.Process(random.NextSigned()), pan);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(SynthBuffer bus, int start, float frequency, float noteLength)
    {
        int length = (int)((noteLength + 0.03f) * Rate);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float amp = Envelope.Pluck(t, 0.004f, 0.25f, noteLength, 0.03f);
            // A soft triangle-like stack whose upper partials fade first, as a closing filter would.
            double cycles = (double)frequency * t;
            float fade = MathF.Exp(-t * 7f);
            float partialFade = fade;
            float v = 0.35f * SineTable.Sin(cycles);
            for (int k = 1; k <= 5; k++)
            {
                v += SineTable.Sin(k * cycles) / (k * k) * partialFade;
                partialFade *= fade;
            }
            bus.Add(start + i, 0.42f * amp * v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stab(SynthBuffer bus, int start, float frequency, float panPosition)
    {
        int length = (int)(0.2f * Rate);
        StereoGain pan = StereoGain.At(panPosition);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float amp = Envelope.Pluck(t, 0.003f, 0.07f, 0.14f, 0.05f);
            double cycles = (double)frequency * t;
            // The first partials of a sawtooth, slightly detuned against a second voice for width.
            float v = _saw6.At(cycles) + _saw6.At(cycles * 1.004);
            bus.Add(start + i, 0.06f * amp * v, pan);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(SynthBuffer bus, int start, float[] frequencies, float barSeconds)
    {
        int length = (int)((barSeconds + 0.4f) * Rate);
        for (int n = 0; n < frequencies.Length; n++)
        {
            float f = frequencies[n];
            StereoGain pan = StereoGain.At(n - 1f);
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)Rate;
                float amp = Envelope.Sustain(t, 0.25f, barSeconds - 0.05f, 0.4f);
                double cycles = (double)f * t;
                float v = _organ.At(cycles);
                float shimmer = 1f + 0.15f * SineTable.Sin(4.5 * t + n * 0.16);
                bus.Add(start + i, 0.05f * amp * shimmer * v, pan);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Lead(SynthBuffer bus, int start, float frequency, float noteLength)
    {
        int length = (int)((noteLength + 0.25f) * Rate);
        StereoGain pan = StereoGain.At(-0.15f);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float amp = Envelope.Pluck(t, 0.004f, 0.32f, noteLength, 0.2f);
            // A slight vibrato that sets in as the note rings.
            float vibrato = 1f + 0.004f * SineTable.Sin(5.5 * t) * MathF.Min(1f, t * 4f);
            phase += frequency * vibrato / Rate;
            // A bell: the fundamental, a fast-fading octave and a faint twelfth for the strike.
            float strike = MathF.Exp(-t * 9f);
            float v = SineTable.Sin(phase) + 0.35f * SineTable.Sin(2 * phase) * strike + 0.12f * SineTable.Sin(3 * phase) * strike * strike;
            bus.Add(start + i, 0.24f * amp * v, pan);
        }
    }
}
