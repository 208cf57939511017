using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Ads;

/// <summary>
/// The advertiser id: a random id made once and kept in <c>ads/advertiser-id</c> of the data
/// folder, so that it stays the same across runs without being part of the game's saved state.
/// </summary>
internal static class AdvertiserIdFile
{
    public const string FolderName = "ads";
    public const string FileName = "advertiser-id";

    /// <summary>
    /// The kept id; a missing or unreadable file (or one that holds no id) gets a fresh id written
    /// in its place. When the folder cannot take the file, the fresh id serves this run only and a
    /// warning says so. Never throws for the disk's sake. Cost: one small read, at most one write.
    /// </summary>
    public static string LoadOrCreate(string dataFolder, ILogger logger)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        string path = Path.Combine(folder, FileName);
        try
        {
            if (DataFile.ReadCapped(path, 256) is { } bytes && Guid.TryParseExact(System.Text.Encoding.ASCII.GetString(bytes).Trim(), "D", out Guid kept))
            {
                return kept.ToString("D");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The advertiser id in {Path} cannot be read ({Reason}); a new one is made", path, e.Message);
        }

        string id = Guid.NewGuid().ToString("D");
        try
        {
            DataFile.CreateFolder(folder);
            // Written aside and moved in, so that a crash never leaves half an id behind; owner-only.
            DataFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The advertiser id cannot be kept in {Path} ({Reason}); it holds for this run only", path, e.Message);
        }
        return id;
    }
}
