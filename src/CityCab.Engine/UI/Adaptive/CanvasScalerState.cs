using System.Numerics;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a canvas scaler for one screen class, in the order they are recorded and applied.</summary>
public sealed class CanvasScalerState(string id) : StateData(id)
{
    public Vector2 ReferenceResolution { get; set; }
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(CanvasScalerState from)
    {
        ReferenceResolution = from.ReferenceResolution;
        MatchWidthOrHeight = from.MatchWidthOrHeight;
        Clean = from.Clean;
    }
}
