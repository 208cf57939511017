namespace CityCab.Game.Analytics;

public static partial class AnalyticEventParamNames
{
    /// <summary>
    /// A catalogue entry: an analytics event's name and the name of the one parameter this entry
    /// contributes. The value kinds derive from it; an entry of this base kind alone carries no
    /// value and the dispatcher reports it as an unknown event type. Reference identity: two
    /// entries with the same names are still two entries. Main thread.
    /// </summary>
    public class EventParams(string eventName, string parameterName)
    {
        /// <summary>The analytics event's name, sent as it stands.</summary>
        public string EventName { get; } = eventName;

        /// <summary>The name of the parameter this entry adds to its event.</summary>
        public string ParameterName { get; } = parameterName;
    }
}
