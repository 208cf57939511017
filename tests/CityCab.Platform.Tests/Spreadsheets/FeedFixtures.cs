namespace CityCab.Platform.Tests.Spreadsheets;

/// <summary>The sample feeds of docs/spreadsheet-feeds.md, as the tests read them.</summary>
internal static class FeedFixtures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Spreadsheets");

    public static string Worksheets => File.ReadAllText(Path.Combine(Folder, "worksheets.xml"));

    public static string PlayStoreCells => File.ReadAllText(Path.Combine(Folder, "cells-playstore.xml"));

    /// <summary>The repository's root: the folder above the test output that holds the solution.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "CityCab.sln")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }
}
