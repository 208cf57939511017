using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CityCab.Engine.Preferences;

namespace CityCab.Engine.Tests.Preferences;

/// <summary>
/// A child process (CityCab.PrefsWriter) sets values and prints each one's number once the set
/// has returned; it is killed (SIGKILL) right after a printed line, and every printed set must
/// be found when the store is opened again.
/// </summary>
public sealed class PreferenceStoreKillTests
{
    private const int Runs = 24;
    private const int SlotCount = 32; // as in the writer
    private const int MaxKillPoint = 2000;

    [Fact]
    public void Every_acknowledged_set_survives_a_kill()
    {
        string writer = WriterPath();
        for (int run = 0; run < Runs; run++)
        {
            // The first run dies right after its first set, the others anywhere.
            int killAfter = run == 0 ? 0 : Random.Shared.Next(1, MaxKillPoint);
            using var folder = new TempFolder();
            int acknowledged = RunAndKill(writer, folder.Path, killAfter);

            var log = new CapturingLogger();
            using var store = PreferenceStore.Open(folder.Path, log);
            Assert.Empty(log.Lines);
            for (int slot = 0; slot < SlotCount; slot++)
            {
                CheckSlot(store, slot, acknowledged, isText: false, run);
                CheckSlot(store, slot, acknowledged, isText: true, run);
            }
        }
    }

    /// <summary>
    /// The slot must hold its last acknowledged set or a later one (the writer may have gone on
    /// past its last printed line before it died), never an earlier one.
    /// </summary>
    private static void CheckSlot(PreferenceStore store, int slot, int acknowledged, bool isText, int run)
    {
        string key = (isText ? "s" : "n") + slot.ToString(CultureInfo.InvariantCulture);
        int lastAcked = -1;
        for (int i = isText ? 1 : 0; i <= acknowledged; i += 2)
        {
            if (i / 2 % SlotCount == slot)
            {
                lastAcked = i;
            }
        }

        int stored;
        if (isText)
        {
            string text = store.GetString(key);
            stored = text.Length == 0 ? -1 : int.Parse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
        }
        else
        {
            stored = store.HasKey(key) ? store.GetInt(key) : -1;
        }

        string where = $"run {run}, killed after set {acknowledged}, key {key}";
        Assert.True(stored >= lastAcked, $"{where}: holds set {stored}, but set {lastAcked} was acknowledged");
        if (stored >= 0)
        {
            Assert.True(stored % 2 == (isText ? 1 : 0) && stored / 2 % SlotCount == slot, $"{where}: holds set {stored}, which was not of this key");
        }
    }

    /// <summary>Starts the writer, reads its acknowledgements up to <paramref name="killAfter"/>, kills it; returns the last one read.</summary>
    private static int RunAndKill(string writer, string folder, int killAfter)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        // Bounded, so a writer orphaned by a crashed test run ends by itself within a second or two.
        start.ArgumentList.Add((MaxKillPoint * 4).ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        try
        {
            int last = -1;
            while (last < killAfter)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line is null)
                {
                    process.WaitForExit();
                    Assert.Fail($"the writer stopped by itself (exit {process.ExitCode}): {process.StandardError.ReadToEnd()}");
                }
                last = int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
            }
            return last;
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    private static string WriterPath()
    {
        string path = typeof(PreferenceStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value ?? "";
        Assert.True(File.Exists(path), $"the writer is not built at {path}");
        return path;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
