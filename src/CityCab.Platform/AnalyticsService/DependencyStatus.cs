namespace CityCab.Platform.AnalyticsService;

/// <summary>What the dependency check of <see cref="AnalyticsService"/> found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is in place: events can be recorded.</summary>
    Available,

    /// <summary>Analytics is switched off in the settings; nothing is recorded.</summary>
    Disabled,

    /// <summary>The settings hold a value the service cannot work with (see the check's log line).</summary>
    InvalidSettings,

    /// <summary>The analytics folder in the data directory could not be created or written.</summary>
    FolderNotWritable,

    /// <summary>The check itself failed unexpectedly (see the check's log line).</summary>
    Failed,
}
