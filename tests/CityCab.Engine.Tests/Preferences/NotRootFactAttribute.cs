namespace CityCab.Engine.Tests.Preferences;

/// <summary>A fact that only means something when permission bits are enforced, so not as root.</summary>
internal sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "root (or Windows) does not enforce Unix permission bits";
        }
    }
}
