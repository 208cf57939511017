using System.Diagnostics;
using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using CityCab.Tests.Headless;

namespace CityCab.Tests.Robustness;

/// <summary>
/// The data folder on a small disk of its own (a tmpfs in a private mount namespace) that fills up
/// while the player plays: the game must run on, tell that saves fail, and keep what was saved.
/// Skipped where the system does not let an unprivileged user mount.
/// </summary>
public sealed class FullDiskTests
{
    [MountableFact]
    public void A_full_disk_lets_the_game_run_on_and_keeps_the_save()
    {
        using var folder = new GameRun.Folder();
        string disk = Path.Combine(folder.root, "disk");
        string kept = Path.Combine(folder.root, "kept");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(kept);
        string data = $"{disk}/data";
        string game = $"dotnet '{AppProcess.AppDll}' --headless --data-dir '{data}'";
        // One shell in the namespace: the tmpfs is seen only there, so what the test checks is copied out.
        string script = string.Join('\n',
            $"mount -t tmpfs -o size=16m tmpfs '{disk}' || exit 90",
            // Full before the start: a clear refusal.
            $"dd if=/dev/zero of='{disk}/filler' bs=64k > /dev/null 2>&1",
            $"{game} --frames 30 > /dev/null 2> '{kept}/before.err'; echo $? > '{kept}/before'",
            $"rm -rf '{disk}/filler' '{data}'",
            // Full while the intro plays: the menu's first saves fail a moment later.
            $"{game} --frames 240 > /dev/null 2> '{kept}/full.err' & pid=$!",
            $"i=0; until grep -q 'Engine version' '{data}/logs/citycab.log' 2>/dev/null || [ $i -gt 1200 ]; do sleep 0.05; i=$((i+1)); done",
            $"dd if=/dev/zero of='{disk}/filler' bs=64k > /dev/null 2>&1",
            $"wait $pid; echo $? > '{kept}/full'",
            $"rm '{disk}/filler'",
            $"{game} --frames 30 > /dev/null 2> '{kept}/after.err'; echo $? > '{kept}/after'",
            $"cp '{data}/prefs.db' '{kept}/'");
        var psi = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-rm", "sh", "-c", script })
        {
            psi.ArgumentList.Add(a);
        }
        foreach ((string name, string? value) in GameRun.CleanEnvironment())
        {
            psi.Environment.Remove(name);
        }
        using (Process shell = Process.Start(psi)!)
        {
            Task<string> err = shell.StandardError.ReadToEndAsync();
            if (!shell.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                shell.Kill(entireProcessTree: true);
                Assert.Fail("the runs on a full disk did not finish in 3 minutes");
            }
            Assert.True(shell.ExitCode == 0, $"exit {shell.ExitCode}: {err.Result}");
        }

        string Read(string name) => File.ReadAllText(Path.Combine(kept, name)).Trim();
        string before = Read("before.err");
        Assert.True(Read("before") != "0", before);
        Assert.Contains(data, before);
        Assert.Contains("the disk is full", before);
        // Full: the game plays its frames to the end, and says what fails instead of crashing.
        string full = Read("full.err");
        Assert.True(Read("full") == "0", full);
        Assert.DoesNotContain("Unhandled exception", full);
        Assert.Contains("Could not save preference", full);
        Assert.Contains("disk is full", full);
        // Room again: the next run starts cleanly on what was saved before.
        Assert.True(Read("after") == "0", Read("after.err"));
        using PreferenceStore store = PreferenceStore.Open(kept, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.Equal(1234, store.GetInt(SavedState.FirstTimeInstall));
        Assert.Equal(100, store.GetInt(SavedState.TotalMoney));
    }
}

/// <summary>A fact that needs a private mount namespace with a tmpfs in it (unshare -rm); skipped where none can be made.</summary>
internal sealed class MountableFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> _canMount = new(Probe);

    public MountableFactAttribute()
    {
        if (!_canMount.Value)
        {
            Skip = "this system does not let the test mount a tmpfs in a private namespace (unshare -rm)";
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string dir = Directory.CreateTempSubdirectory("citycab-mount-probe").FullName;
        try
        {
            var psi = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-rm", "mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", dir })
            {
                psi.ArgumentList.Add(a);
            }
            using Process p = Process.Start(psi)!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
