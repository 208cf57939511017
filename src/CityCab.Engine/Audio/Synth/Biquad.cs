/*
 * Filters a signal sample by sample, each output depending on the two inputs and two outputs
 * before it. The factories share Make, which sets the coefficients and leaves the history at zero.
 * Process advances that history, so samples must arrive in order and on the same variable, as a
 * copy carries its own state.
 */
namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// A second-order filter in direct form I with the usual cookbook coefficients (low-pass,
/// high-pass, band-pass). A value type holding its own state; one per signal path.
/// </summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float cutoff, float q, int rate) => Make(cutoff, q, rate, Kind.LowPass);

    public static Biquad HighPass(float cutoff, float q, int rate) => Make(cutoff, q, rate, Kind.HighPass);

    public static Biquad BandPass(float centre, float q, int rate) => Make(centre, q, rate, Kind.BandPass);

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values shift first, or the previous sample would be lost.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    private static Biquad Make(float frequency, float q, int rate, Kind kind)
    {
        // At a rate of 44100, any frequency above 19845 is treated as 19845, keeping w below pi.
        double w = 2 * Math.PI * Math.Min(frequency, rate * 0.45) / rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case Kind.HighPass:
                // The three b terms sum to zero, so a constant input settles to 0.
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            default:
                // Constant 0 dB peak gain.
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        // Dividing through by a0 is why Process needs no a0 term.
        double a0 = 1 + alpha;
        return new Biquad
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0),
            _a2 = (float)((1 - alpha) / a0),
        };
    }
}
