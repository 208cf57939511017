using System.Security.Cryptography;
using System.Text;
using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// This install's analytics id: a random id made once and kept in <c>analytics/install-id</c>,
/// owner-only. Only its hash ever leaves the machine, so the collector can count installs
/// without learning an id that could be matched with anything else.
/// </summary>
internal static class InstallId
{
    public const string FileName = "install-id";

    /// <summary>
    /// The hash the collector sees: the first 16 bytes of SHA-256 of the kept id, in lower-case hex.
    /// A missing or bad file gets a fresh id; when it cannot be kept, the id holds for this run
    /// only (one warning). Never throws for the disk's sake. Cost: a small read, at most one write.
    /// </summary>
    public static string Hashed(string analyticsFolder, ILogger logger)
    {
        string path = Path.Combine(analyticsFolder, FileName);
        string? id = null;
        try
        {
            if (DataFile.ReadCapped(path, 256) is { } bytes && Guid.TryParseExact(Encoding.ASCII.GetString(bytes).Trim(), "N", out Guid kept))
            {
                id = kept.ToString("N");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsServiceLog.InstallIdUnreadable(logger, path, e.Message);
        }
        if (id is null)
        {
            id = Guid.NewGuid().ToString("N");
            try
            {
                DataFile.CreateFolder(analyticsFolder);
                DataFile.WriteAtomically(path, Encoding.ASCII.GetBytes(id + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AnalyticsServiceLog.InstallIdNotKept(logger, path, e.Message);
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(id)).AsSpan(0, 16));
    }
}
