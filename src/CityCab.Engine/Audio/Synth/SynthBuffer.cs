namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// A float mix bus that instruments add into. A wrapping bus folds anything written past its
/// end back onto its start, so note tails cross the loop point the way they would in an endless
/// repeat and the finished loop has no seam. Single-threaded; one per rendering.
/// </summary>
internal sealed class SynthBuffer
{
    private readonly float[] _data;

    public SynthBuffer(int frames, int channels, int rate, bool wrap)
    {
        this.frames = frames;
        this.channels = channels;
        this.rate = rate;
        this.wrap = wrap;
        _data = new float[frames * channels];
    }

    public int frames { get; }
    public int channels { get; }
    public int rate { get; }
    public bool wrap { get; }

    /// <summary>Adds one sample of a mono signal placed at <paramref name="pan"/> (-1 left .. 1 right, equal power).</summary>
    public void Add(int frame, float value, in StereoGain pan)
    {
        if (wrap)
        {
            frame %= frames;
            if (frame < 0)
            {
                frame += frames;
            }
        }
        else if ((uint)frame >= (uint)frames)
        {
            return;
        }
        if (channels == 1)
        {
            _data[frame] += value;
            return;
        }
        int i = frame * channels;
        _data[i] += value * pan.left;
        _data[i + 1] += value * pan.right;
    }

    /// <summary>Adds a mono sample at the centre.</summary>
    public void Add(int frame, float value) => Add(frame, value, StereoGain.Centre);

    /// <summary>Adds every sample of a bus of the same shape into this one.</summary>
    public void Mix(SynthBuffer other)
    {
        if (other._data.Length != _data.Length || other.channels != channels)
        {
            throw new ArgumentException("the buses differ in length or channels", nameof(other));
        }
        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] += other._data[i];
        }
    }

    /// <summary>Reads one sample (frame, channel).</summary>
    public float this[int frame, int channel] => _data[frame * channels + channel];

    /// <summary>Applies <paramref name="shape"/> to every sample (a waveshaper keeps a loop seamless).</summary>
    public void Shape(Func<float, float> shape)
    {
        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] = shape(_data[i]);
        }
    }

    /// <summary>Removes any constant offset, so the clip centres on zero.</summary>
    public void RemoveDc()
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < _data.Length; i += channels)
            {
                sum += _data[i];
            }
            float mean = (float)(sum / frames);
            for (int i = c; i < _data.Length; i += channels)
            {
                _data[i] -= mean;
            }
        }
    }

    /// <summary>Scales the bus so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalise(float peak)
    {
        float max = 0f;
        foreach (float v in _data)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        if (max <= 0f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] *= k;
        }
    }

    /// <summary>Ramps the first and last frames from and to silence (one-shot clips start and end without a click).</summary>
    public void FadeEdges(int inFrames, int outFrames)
    {
        for (int f = 0; f < Math.Min(inFrames, frames); f++)
        {
            Scale(f, f / (float)inFrames);
        }
        for (int f = 0; f < Math.Min(outFrames, frames); f++)
        {
            Scale(frames - 1 - f, f / (float)outFrames);
        }
    }

    public AudioClip ToClip(string name, bool streamed = false) => AudioClip.Create(name, _data, channels, rate, streamed);

    private void Scale(int frame, float k)
    {
        for (int c = 0; c < channels; c++)
        {
            _data[frame * channels + c] *= k;
        }
    }
}
