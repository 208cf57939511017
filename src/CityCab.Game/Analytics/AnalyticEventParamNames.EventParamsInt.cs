using System.Globalization;

namespace CityCab.Game.Analytics;

public static partial class AnalyticEventParamNames
{
    /// <summary>An entry with an integer value (0 until written); it is sent as a 64-bit integer parameter.</summary>
    public sealed class EventParamsInt(string eventName, string parameterName) : EventParams(eventName, parameterName)
    {
        public int Value { get; set; }

        /// <summary>For debugging: "Event {event}, Param {parameter}, Value {value}", the value in decimal.</summary>
        public override string ToString() =>
            $"Event {EventName}, Param {ParameterName}, Value {Value.ToString(CultureInfo.InvariantCulture)}";
    }
}
