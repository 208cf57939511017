namespace CityCab.Engine.Audio;

/// <summary>How a positional source fades with the listener's distance (see <see cref="AudioRolloff"/>).</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full up to the minimum distance, then min/d, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}
