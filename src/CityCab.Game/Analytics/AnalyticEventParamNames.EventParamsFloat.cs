using System.Globalization;

namespace CityCab.Game.Analytics;

public static partial class AnalyticEventParamNames
{
    /// <summary>An entry with a float value (0 until written); it is sent as a double-precision parameter. No catalogue entry is of this kind.</summary>
    public sealed class EventParamsFloat(string eventName, string parameterName) : EventParams(eventName, parameterName)
    {
        public float Value { get; set; }

        /// <summary>For debugging: "Event {event}, Param {parameter}, Value {value}", the value in the current culture's general number format.</summary>
        public override string ToString() =>
            $"Event {EventName}, Param {ParameterName}, Value {Value.ToString(CultureInfo.CurrentCulture)}";
    }
}
