/*
 * Loads a damaged or unusual settings.json through AppSettings.Load and checks the time taken, the
 * resulting analytics settings and the warnings logged. Each row of _cases holds a delegate that
 * creates the entry at the given path, the settings expected from it and a word the warning must
 * contain. The theory gets the row's name, prepares a temporary folder, loads on a worker thread
 * against a time limit and compares. The helpers at the end create the entries and return false
 * only when the system refuses to make one.
 */
using System.Diagnostics;
using System.Text;
using CityCab.Hosting;
using CityCab.Platform.AnalyticsService;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Tests.Robustness;

/// <summary>
/// settings.json as a hostile user or a broken disk leaves it. Each variant must read within a
/// few seconds, say what is wrong in one warning, and give sound settings: the defaults, or the
/// good entries with only the bad ones at their defaults.
/// </summary>
public sealed class SettingsFileRobustnessTests
{
    /// <summary>
    /// Guards against a load that hangs. A load that finishes but takes five seconds or more is
    /// failed separately below.
    /// </summary>
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Expected values are built from this with only the differing entries changed, so a new
    /// default value needs no edit in the table.
    /// </summary>
    private static readonly AnalyticsSettings _defaults = new();

    // name -> (prepare the file at the path, expected analytics settings, a word the warning must hold; null for none)
    private static readonly Dictionary<string, (Func<string, bool> make, AnalyticsSettings expected, string? warning)> _cases = new()
    {
        ["invalid UTF-8"] = (p => Bytes(p, [.. "{\"analytics\":{\"enabled\":false,\"collectorUrl\":\""u8, 0xC3, 0x28, .. "\"}}"u8]), _defaults, "UTF-8"),
        ["lone surrogate in a name"] = (p => Text(p, "{\"analytics\":{\"enabled\":false,\"\\ud800\":1}}"), _defaults, "Unicode"),
        ["lone surrogate in a text"] = (p => Text(p, "{\"analytics\":{\"collectorUrl\":\"https://a.test/\\udc00\"}}"), _defaults, "Unicode"),
        ["byte-order mark"] = (p => Bytes(p, [0xEF, 0xBB, 0xBF, .. "{\"analytics\":{\"enabled\":false}}"u8]), _defaults with { Enabled = false }, null),
        ["deep nesting"] = (p => Text(p, "{\"analytics\":" + new string('[', 5000) + new string(']', 5000) + "}"), _defaults, "not valid JSON"),
        ["huge and tiny numbers"] = (p => Text(p, """{"analytics":{"batchSize":1e400,"retryDelaySeconds":1e-300,"uploadTimeoutSeconds":1e-8,"flushIntervalSeconds":12,"maxQueuedBatches":99999999999999999999}}"""),
            _defaults with { FlushIntervalSeconds = 12 }, "retryDelaySeconds"),
        ["wrong types"] = (p => Text(p, """{"analytics":{"enabled":"no","batchSize":[1],"maxQueuedBatches":7,"collectorUrl":5},"ads":"on","network":[]}"""),
            _defaults with { MaxQueuedBatches = 7 }, "enabled"),
        ["not an object"] = (p => Text(p, "\"analytics\""), _defaults, "JSON object"),
        ["a FIFO"] = (p => Run("mkfifo", p), _defaults, "FIFO"),
        ["a device"] = (p => Run("mknod", p, "c", "1", "5"), _defaults, "device"),
        ["a link to /dev/zero"] = (p => Link(p, "/dev/zero"), _defaults, "symbolic link"),
        ["a folder"] = (p => Folder(p), _defaults, "folder"),
        ["over the cap"] = (p => Bytes(p, [.. "{\"analytics\":{\"enabled\":false}}"u8, .. Enumerable.Repeat((byte)' ', 1 << 20)]), _defaults, "larger than"),
    };

    /// <summary>
    /// Only names go to xUnit; the delegates stay in the table and are looked up by name.
    /// </summary>
    public static TheoryData<string> Cases => [.. _cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_settings_file_gives_a_clear_warning_and_sound_settings_in_time(string name)
    {
        (Func<string, bool> make, AnalyticsSettings expected, string? warning) = _cases[name];
        string dir = Directory.CreateTempSubdirectory("citycab-bad-settings").FullName;
        try
        {
            string path = Path.Combine(dir, AppSettings.FileName);
            // Only Run can return false. The case then ends as passed, with nothing checked.
            if (!make(path))
            {
                // The system does not let this test make such an entry (mknod needs a privilege).
                return;
            }
            var log = new CapturingLoggerProvider();
            using var factory = LoggerFactory.Create(b => b.AddProvider(log));
            var clock = Stopwatch.StartNew();
            // Loading on the thread pool keeps a blocking read, such as a FIFO nobody writes to or
            // the endless /dev/zero, from hanging the test itself. The function passed last
            // answers null whatever it is asked, so it adds no values of its own.
            Task<AppSettings> load = Task.Run(() => AppSettings.Load(dir, factory.CreateLogger("settings"), _ => null));
            // WhenAny gives back whichever task ended first; getting the delay instead of the load
            // means the limit ran out.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(_limit)));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{name}: {clock.Elapsed}");

            // The task has already finished, so this await does not wait; it rethrows whatever
            // Load threw.
            AnalyticsSettings read = (await load).analytics;
            // GameVersion is taken from the result itself, which leaves it out of the comparison;
            // everything else must match by value.
            Assert.Equal(expected with { GameVersion = read.GameVersion }, read);
            List<string> warnings = [.. log.lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.message)];
            if (warning is null)
            {
                // A file that is merely unusual, such as one with a byte-order mark, must load
                // without any warning.
                Assert.Empty(warnings);
            }
            else
            {
                // One matching warning is enough, and letter case is ignored.
                Assert.Contains(warnings, w => w.Contains(warning, StringComparison.OrdinalIgnoreCase));
            }
        }
        finally
        {
            // Also runs on the early return. A recursive delete removes a symbolic link itself and
            // not what it points to.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// GetBytes adds no byte-order mark. The lone surrogates in the table are written as JSON
    /// escapes, so they reach the disk as plain ASCII and only become invalid when the JSON is
    /// decoded.
    /// </summary>
    private static bool Text(string path, string text) => Bytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes exact bytes, which the invalid UTF-8 and size cases need. The case over the cap is 31
    /// bytes of valid JSON followed by 1,048,576 spaces, 1,048,607 in all, so its size is the only
    /// thing wrong with it.
    /// </summary>
    private static bool Bytes(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return true;
    }

    private static bool Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return true;
    }

    /// <summary>
    /// Puts a directory where the file should be, so the path exists but cannot be read as a file.
    /// </summary>
    private static bool Folder(string path)
    {
        Directory.CreateDirectory(path);
        return true;
    }

    /// <summary>
    /// Starts the tool directly with separate arguments, so a path with spaces needs no quoting. A
    /// non-zero exit, as when mknod lacks the privilege, becomes false.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
