/*
 * Feeds malformed, oversized and randomly damaged documents to the spreadsheet readers and checks
 * that each refusal is a SpreadsheetFeedException. Cell and CellFeed build small Atom texts, and
 * Cells passes them to AtomFeedFormat under the tight limits in _small. The workbook tests go
 * through SpreadsheetFeedClient instead, with temporary xlsx files that are deleted whatever the
 * outcome. The fuzz test mutates the sample feeds and also watches how much memory each document
 * costs.
 */
using System.Diagnostics;
using System.Text;
using CityCab.Platform.Spreadsheets;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Spreadsheets;

public sealed class FeedParserRobustnessTests
{
    private const string Atom = "xmlns=\"http://www.w3.org/2005/Atom\" xmlns:gs=\"http://schemas.google.com/spreadsheets/2006\"";

    /// <summary>
    /// Limits so small that short inputs cross them: a fourth cell, a third worksheet, a
    /// 17-character value or an index of 1001 is already too much.
    /// </summary>
    private static readonly SpreadsheetFeedLimits _small = new() { maxFeedBytes = 4096, maxCells = 3, maxWorksheets = 2, maxValueLength = 16, maxIndex = 1000 };

    private static List<CellEntry> Cells(string xml, SpreadsheetFeedLimits? limits = null) =>
        AtomFeedFormat.ReadCells(new MemoryStream(Encoding.UTF8.GetBytes(xml)), limits ?? _small, "test feed");

    private static string CellFeed(string entries) => $"<feed {Atom}>{entries}</feed>";

    /// <summary>
    /// Row and column are strings so that a case can hold text that is no valid number. The value
    /// goes in unescaped, which lets a case place an entity reference there.
    /// </summary>
    private static string Cell(string row, string col, string value = "v") => $"<entry><title>c</title><gs:cell row=\"{row}\" col=\"{col}\">{value}</gs:cell></entry>";

    /// <summary>
    /// Pairs each document with a part of the message that must refuse it, so a case can't pass by
    /// failing for another reason. The twenty-digit row is too big even for a 64-bit integer. The
    /// last case holds only unknown elements, which are otherwise ignored, but its 200 repeats of
    /// 38 characters make 7,600 bytes against a cap of 4,096.
    /// </summary>
    public static TheoryData<string, string> HostileCellFeeds => new()
    {
        { $"<?xml version=\"1.0\"?><!DOCTYPE feed [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><feed {Atom}>{Cell("1", "1", "&b;")}</feed>", "DTD" },
        { $"<?xml version=\"1.0\"?><!DOCTYPE feed SYSTEM \"http://127.0.0.1:1/evil.dtd\"><feed {Atom}/>", "DTD" },
        { CellFeed(Cell("1", "1", "&undeclared;")), "not a valid feed" },
        { "<rss><channel/></rss>", "not an Atom feed" },
        { "", "not a valid feed" },
        { CellFeed("<entry><title>A1</title></entry>"), "no gs:cell" },
        { CellFeed(Cell("0", "1")), "bad row number '0'" },
        { CellFeed(Cell("-1", "1")), "bad row number" },
        { CellFeed(Cell("1", "1.5")), "bad col number" },
        { CellFeed(Cell("1", "1001")), "bad col number" },
        { CellFeed(Cell("99999999999999999999", "1")), "bad row number" },
        { CellFeed(Cell("1", "1", new string('x', 17))), "longer than 16" },
        { CellFeed(Cell("1", "1") + Cell("1", "2") + Cell("1", "3") + Cell("1", "4")), "more than 3 cells" },
        { CellFeed(string.Concat(Enumerable.Repeat("<other>padding padding padding</other>", 200))), "not a valid feed" },
    };

    [Theory]
    [MemberData(nameof(HostileCellFeeds))]
    public void A_hostile_or_malformed_cells_feed_is_refused_with_a_reason(string xml, string reason)
    {
        var e = Assert.Throws<SpreadsheetFeedException>(() => Cells(xml));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The source name given by the caller must lead the message, so that a log shows which
        // feed was refused.
        Assert.StartsWith("test feed", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A link counts only when its rel names the cells feed, so the alternate link in the second
    /// case is as good as none. The third case is well formed and fails only on the cap of two
    /// worksheets.
    /// </summary>
    [Theory]
    [InlineData("<entry><link rel=\"http://schemas.google.com/spreadsheets/2006#cellsfeed\" href=\"/c\"/></entry>", "has no title")]
    [InlineData("<entry><title>S</title><link rel=\"alternate\" href=\"/c\"/></entry>", "has no cells feed link")]
    [InlineData("<entry><title>A</title><link rel=\"http://schemas.google.com/spreadsheets/2006#cellsfeed\" href=\"/a\"/></entry>"
        + "<entry><title>B</title><link rel=\"http://schemas.google.com/spreadsheets/2006#cellsfeed\" href=\"/b\"/></entry>"
        + "<entry><title>C</title><link rel=\"http://schemas.google.com/spreadsheets/2006#cellsfeed\" href=\"/c\"/></entry>", "more than 2 worksheets")]
    public void A_malformed_worksheets_feed_is_refused(string entries, string reason)
    {
        var e = Assert.Throws<SpreadsheetFeedException>(() =>
            AtomFeedFormat.ReadWorksheets(new MemoryStream(Encoding.UTF8.GetBytes($"<feed {Atom}>{entries}</feed>")), _small, "test feed"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_unknown_elements_and_an_empty_feed_are_fine()
    {
        Assert.Empty(Cells($"<feed {Atom}/>"));
        List<CellEntry> cells = Cells(CellFeed("<!-- note --><id>x</id>" + Cell("2", "3", "a &amp; b") + "<gs:rowCount>9</gs:rowCount>"));
        // The entity is decoded in the value, the entry's title comes last, and the elements
        // around the entry leave no trace.
        Assert.Equal([new CellEntry(2, 3, "a & b", "c")], cells);
    }

    [Fact]
    public void A_workbook_past_its_cell_cap_is_refused()
    {
        string path = Path.Combine(Path.GetTempPath(), $"citycab-cap-{Guid.NewGuid():N}.xlsx");
        try
        {
            // Four cells against a cap of three: workbooks obey the same limit as feeds.
            SpreadsheetFixtures.WriteXlsx(path, new SpreadsheetFixtures.SheetCells("S", (1, 1, "a"), (1, 2, "b"), (2, 1, "c"), (2, 2, "d")));
            // Declared inside the try block, so the client is disposed before the file is deleted.
            using var client = new SpreadsheetFeedClient("GameDesignData", limits: _small);
            var e = Assert.Throws<SpreadsheetFeedException>(() => client.Query(WorksheetQuery.FromFile(path)));
            Assert.Contains("more than 3 cells", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// In the first case the entities nest, so the one reference &amp;c; would grow to 10 * 10 * 10
    /// = 1,000 characters if it were expanded. The second names an external DTD.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE worksheet [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>")]
    [InlineData("<!DOCTYPE worksheet SYSTEM \"http://127.0.0.1:1/x.dtd\">")]
    public void A_workbook_part_with_a_DTD_is_refused(string doctype)
    {
        string path = Path.Combine(Path.GetTempPath(), $"citycab-dtd-{Guid.NewGuid():N}.xlsx");
        try
        {
            SpreadsheetFixtures.WriteXlsx(path, new SpreadsheetFixtures.SheetCells("S", (1, 1, "a")));
            // The block must end before the client opens the file, because the archive writes its
            // changes on disposal.
            using (var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Update))
            {
                System.IO.Compression.ZipArchiveEntry sheet = zip.Entries.First(e => e.FullName.StartsWith("xl/worksheets/", StringComparison.Ordinal));
                string xml;
                // The reader has to be closed before the entry is deleted; an entry that is still
                // open can't be removed.
                using (var reader = new StreamReader(sheet.Open()))
                {
                    xml = reader.ReadToEnd();
                }
                // The root element may be written with or without the x prefix. Its position
                // matters because a DOCTYPE is only legal after the XML declaration and before the
                // root.
                int root = xml.IndexOf("<x:worksheet", StringComparison.Ordinal) is int at and >= 0 ? at : xml.IndexOf("<worksheet", StringComparison.Ordinal);
                xml = xml[..root] + doctype + xml[root..].Replace(">a<", ">&c;<", StringComparison.Ordinal);
                // The old entry goes first, so that the archive holds just one part under this
                // name.
                sheet.Delete();
                using var writer = new StreamWriter(zip.CreateEntry(sheet.FullName).Open());
                writer.Write(xml);
            }
            // Default limits apply here, so the refusal comes from the DTD and not from a tight
            // cap.
            using var client = new SpreadsheetFeedClient("GameDesignData");
            var e = Assert.Throws<SpreadsheetFeedException>(() => client.Query(WorksheetQuery.FromFile(path)));
            Assert.Contains("DTD", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Seeded mutations of the documented feeds (byte flips, cut documents, spliced hostile
    /// fragments, huge numbers): the parser gives cells or a SpreadsheetFeedException, never
    /// anything else, and each document costs memory in proportion to its size.
    /// </summary>
    [Fact]
    public async Task Fuzzed_feeds_give_cells_or_a_refusal_within_bounded_memory()
    {
        byte[][] seeds = [Encoding.UTF8.GetBytes(FeedFixtures.PlayStoreCells), Encoding.UTF8.GetBytes(FeedFixtures.Worksheets)];
        string[] splices =
        [
            "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>", "&e;", "<!ENTITY", "]]>", "<![CDATA[", "\0", "\uFFFF",
            "row=\"2147483648\"", "col=\"1048576\"", "row=\"-0\"", "<entry>", "</entry>", "<gs:cell row=\"1\" col=\"1\">", "&#x0;", "&#1114112;",
            "<?xml-stylesheet href=\"x\"?>", "xmlns:gs=\"urn:other\"", new string('<', 64),
        ];
        // The fixed seed makes the sequence of documents repeatable, and the same generator later
        // picks the seed feed and the reader, so any extra draw from it shifts all the cases that
        // follow.
        var mutator = new FuzzMutator(20261226, [.. splices.Select(Encoding.UTF8.GetBytes)]);
        Random random = mutator.random;
        var limits = new SpreadsheetFeedLimits();
        // On a task of its own, so that a hang fails the test rather than stalling CI.
        int cases = await Task.Run(() => Run(mutator, random, seeds, limits)).WaitAsync(TimeSpan.FromSeconds(60));
        // The loop also stops on time, so a minimum count keeps a very slow run from passing with
        // hardly any cases tried.
        Assert.True(cases >= 200, $"only {cases} cases ran");
    }

    /// <summary>
    /// Stays synchronous so that both readings of the allocation counter come from the same thread.
    /// It ends after 20,000 cases or about three seconds, whichever comes first.
    /// </summary>
    private static int Run(FuzzMutator mutator, Random random, byte[][] seeds, SpreadsheetFeedLimits limits)
    {
        var clock = Stopwatch.StartNew();
        int cases = 0;
        while (cases < 20_000 && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            byte[] doc = mutator.Mutate(seeds[random.Next(seeds.Length)]);
            // Read after the mutation, so the cost of building the document isn't charged to the
            // parser.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Only the agreed refusal is swallowed. Any other exception leaves the loop and fails
            // the test through the awaited task.
            try
            {
                // The reader is drawn independently of the seed, so a worksheets feed may go to
                // the cell reader and the reverse.
                if (random.Next(2) == 0)
                {
                    AtomFeedFormat.ReadCells(new MemoryStream(doc), limits, "fuzz");
                }
                else
                {
                    AtomFeedFormat.ReadWorksheets(new MemoryStream(doc), limits, "fuzz");
                }
            }
            catch (SpreadsheetFeedException)
            {
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // A fixed allowance plus 64 bytes per input byte: a 10,000-byte document may cost just
            // under 2,640,000 bytes. The cost of a thrown refusal is included.
            Assert.True(allocated < 2_000_000 + doc.Length * 64L, $"case {cases} allocated {allocated} bytes for a {doc.Length}-byte document");
            cases++;
        }
        return cases;
    }
}
