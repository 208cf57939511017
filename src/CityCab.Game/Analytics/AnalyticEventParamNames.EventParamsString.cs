namespace CityCab.Game.Analytics;

public static partial class AnalyticEventParamNames
{
    /// <summary>An entry with a text value (absent until written, unless preset); it is sent as a text parameter.</summary>
    public sealed class EventParamsString(string eventName, string parameterName, string? preset = null) : EventParams(eventName, parameterName)
    {
        public string? Value { get; set; } = preset;

        /// <summary>The value written at creation, if any.</summary>
        internal string? Preset { get; } = preset;

        /// <summary>For debugging: "Event {event}, Param {parameter}, Value {value}", empty after the label when there is no value.</summary>
        public override string ToString() => $"Event {EventName}, Param {ParameterName}, Value {Value}";
    }
}
