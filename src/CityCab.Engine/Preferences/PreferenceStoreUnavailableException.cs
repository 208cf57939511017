namespace CityCab.Engine.Preferences;

/// <summary>
/// The data folder of the preference store cannot be created or written, so progress and
/// settings cannot be kept. The message names the folder and tells the player how to pick
/// another one; the app shows it and stops.
/// </summary>
public sealed class PreferenceStoreUnavailableException : Exception
{
    public PreferenceStoreUnavailableException()
        : base("The data folder cannot be used. Start with --data-dir DIR or set CITYCAB_DATA_DIR to choose another folder.")
    {
        DataFolder = "";
    }

    public PreferenceStoreUnavailableException(string message)
        : base(message)
    {
        DataFolder = "";
    }

    public PreferenceStoreUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
        DataFolder = "";
    }

    /// <summary>Builds the message from the folder and the reason the system gave.</summary>
    public PreferenceStoreUnavailableException(string dataFolder, string reason, Exception? innerException)
        : base(FormatMessage(dataFolder, reason), innerException)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The folder that could not be used, as a full path.</summary>
    public string DataFolder { get; }

    private static string FormatMessage(string dataFolder, string reason) =>
        $"Progress and settings cannot be saved: the data folder '{dataFolder}' cannot be created or written ({reason.TrimEnd('.')}). " +
        "Start with --data-dir DIR or set CITYCAB_DATA_DIR to choose another folder.";
}
