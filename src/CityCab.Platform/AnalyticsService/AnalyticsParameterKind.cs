namespace CityCab.Platform.AnalyticsService;

/// <summary>The type of the value an <see cref="AnalyticsParameter"/> carries.</summary>
public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit signed integer.</summary>
    Integer,

    /// <summary>A double-precision number.</summary>
    Double,

    /// <summary>A text (absent texts are recorded as the empty text).</summary>
    Text,
}
