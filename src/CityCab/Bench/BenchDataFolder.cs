namespace CityCab.Bench;

/// <summary>A fresh, empty data folder for one measurement, deleted again on dispose.</summary>
internal sealed class BenchDataFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("citycab-bench");

    public string path => _folder.FullName;

    public void Dispose()
    {
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A store file still held open: the temp folder is cleaned later.
        }
    }
}
