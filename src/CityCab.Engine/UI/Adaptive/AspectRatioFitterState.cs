namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of an aspect-ratio fitter for one screen class, in the order they are recorded and applied.</summary>
public sealed class AspectRatioFitterState(string id) : StateData(id)
{
    public int AspectMode { get; set; }
    public float AspectRatio { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(AspectRatioFitterState from)
    {
        AspectMode = from.AspectMode;
        AspectRatio = from.AspectRatio;
        Clean = from.Clean;
    }
}
