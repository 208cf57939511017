using System.Diagnostics;
using System.Runtime.InteropServices;
using CityCab.Backend.Raylib.Audio;
using CityCab.Engine.Audio;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace CityCab.Tests.Headless;

/// <summary>
/// The raylib sound device for real. Without a sound server (CI, this kind of machine) it must
/// leave the game silent with one warning; with PulseAudio installed, a private server with a
/// null sink gives it something to play into. Raylib's audio is process-wide, so these run one
/// after another in this class.
/// </summary>
public sealed class AudioDeviceTests(ITestOutputHelper output)
{
    private const string SilentWarning = "runs without sound";

    [Fact]
    public void Without_a_sound_server_the_device_stays_silent_with_one_warning()
    {
        // Point the client library at nothing, so a server that happens to run here is not found.
        using var env = NativeEnvironment.Set("PULSE_SERVER", "unix:/nonexistent/citycab-no-sound-server");
        using HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log);
        ILogger logger = host.loggerFactory.CreateLogger<RaylibAudioDevice>();
        var device = new RaylibAudioDevice(logger);
        if (device.isAvailable)
        {
            // A machine with a sound card opened it directly through ALSA; nothing to fall back from.
            output.WriteLine("a sound card is present: the silent fallback is not exercised here");
            Assert.DoesNotContain(log.lines, l => l.level >= LogLevel.Warning);
            device.Dispose();
            return;
        }
        Assert.Single(log.lines, l => l.level >= LogLevel.Warning);
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.message.Contains(SilentWarning, StringComparison.Ordinal));

        // The whole path runs on: sources play, the model keeps time, nothing reaches raylib.
        host.audio.device = device;
        host.CreateGameObject("Ears").AddComponent<AudioListener>();
        AudioSource click = Speaker(host, SynthClips.buttonClick, loop: false);
        click.Play();
        host.StepFrames(10);
        Assert.False(click.isPlaying);
        Assert.Equal(0, device.voiceCount);
        Assert.Single(log.lines, l => l.level >= LogLevel.Warning);

        // A second device can open once this one is gone, and warns again for itself.
        host.audio.device = null;
        using var again = new RaylibAudioDevice(logger);
        Assert.False(again.isAvailable);
    }

    [Fact]
    public void Through_a_sound_server_voices_start_pause_resume_end_and_are_released()
    {
        using PulseServer? server = PulseServer.TryStart(output);
        if (server is null)
        {
            return;
        }
        using var env = NativeEnvironment.Set("PULSE_SERVER", server.address);
        using HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log);
        var device = new RaylibAudioDevice(host.loggerFactory.CreateLogger<RaylibAudioDevice>());
        Assert.True(device.isAvailable, "the device did not open on the private sound server");
        Assert.DoesNotContain(log.lines, l => l.level >= LogLevel.Warning);
        host.audio.device = device;
        host.frameTime = 1f / 60f;
        host.CreateGameObject("Ears").AddComponent<AudioListener>();
        AudioSource hum = Speaker(host, SynthClips.engineHum, loop: true);
        AudioSource click = Speaker(host, SynthClips.buttonClick, loop: false);
        AudioSource music = Speaker(host, SynthClips.music, loop: false);

        hum.Play();
        click.Play();
        music.Play();
        hum.pitch = 1.5f;
        host.StepFrames(1);
        Assert.True(device.IsSounding(hum.instanceId), "looping clip (a stream) did not start");
        Assert.True(device.IsSounding(click.instanceId), "one-shot (a sound) did not start");
        Assert.True(device.IsSounding(music.instanceId), "streamed clip did not start");
        Assert.Equal(3, device.voiceCount);

        host.audio.pause = true;
        host.StepFrames(1);
        Assert.False(device.IsSounding(hum.instanceId));
        Assert.False(device.IsSounding(music.instanceId));
        host.audio.pause = false;
        host.StepFrames(1);
        Assert.True(device.IsSounding(hum.instanceId));

        // The click ends in raylib only once the server has taken its samples: proof that sound
        // flows. The server may hold back up to a couple of seconds before it starts pulling.
        var clock = Stopwatch.StartNew();
        while (device.IsSounding(click.instanceId) && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(15);
            host.Step((float)(1 / 60.0));
        }
        output.WriteLine($"a 60 ms click ended in raylib after {clock.ElapsedMilliseconds} ms");
        Assert.False(device.IsSounding(click.instanceId), "the server never consumed the click");
        Assert.True(device.IsSounding(hum.instanceId), "the loop stopped by itself");

        hum.enabled = false;
        host.StepFrames(1);
        Assert.False(device.IsSounding(hum.instanceId));
        Assert.Equal(2, device.voiceCount);
        Assert.Equal(3, device.clipCount);
        Assert.DoesNotContain(log.lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void The_windowed_app_logs_the_outcome_of_opening_the_sound_device_once()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-audio").FullName;
        var (code, stdout, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir, "data"), "--frames", "5");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        string[] lines = File.ReadAllLines(Path.Combine(dir, "data", "logs", "citycab.log"));
        int silent = lines.Count(l => l.Contains(SilentWarning, StringComparison.Ordinal));
        int opened = lines.Count(l => l.Contains("Sound device opened", StringComparison.Ordinal));
        Assert.Equal(1, silent + opened);
        Assert.DoesNotContain("ALSA lib", stdout + stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO: Failed", stdout + stderr, StringComparison.Ordinal);
    }

    private static AudioSource Speaker(EngineHost host, AudioClip clip, bool loop)
    {
        GameObject obj = host.CreateGameObject(clip.name);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Sets a variable in the process's native environment (which the sound libraries read; .NET's
    /// own copy does not reach them) and puts the old value back when disposed.
    /// </summary>
    private sealed class NativeEnvironment : IDisposable
    {
        private readonly string _name;
        private readonly string? _previous;

        private NativeEnvironment(string name, string? previous)
        {
            _name = name;
            _previous = previous;
        }

        public static NativeEnvironment Set(string name, string value)
        {
            string? previous = Marshal.PtrToStringUTF8(GetEnv(name));
            Assert.Equal(0, SetEnv(name, value, 1));
            return new NativeEnvironment(name, previous);
        }

        public void Dispose()
        {
            if (_previous is null)
            {
                _ = UnsetEnv(_name);
            }
            else
            {
                _ = SetEnv(_name, _previous, 1);
            }
        }

        [DllImport("libc", EntryPoint = "getenv")]
        private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc", EntryPoint = "unsetenv")]
        private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }

    /// <summary>A PulseAudio server of the test's own, with only a null sink, in a temporary folder.</summary>
    private sealed class PulseServer : IDisposable
    {
        private readonly Process _process;
        private readonly string _dir;

        private PulseServer(Process process, string dir, string socket)
        {
            _process = process;
            _dir = dir;
            address = "unix:" + socket;
        }

        public string address { get; }

        /// <summary>Starts the server, or returns null (saying why) when PulseAudio is not installed.</summary>
        public static PulseServer? TryStart(ITestOutputHelper output)
        {
            string? binary = FindOnPath("pulseaudio");
            if (binary is null)
            {
                output.WriteLine("pulseaudio is not installed: the real-device path is not exercised here");
                return null;
            }
            string dir = Directory.CreateTempSubdirectory("citycab-pulse").FullName;
            string socket = Path.Combine(dir, "native");
            var psi = new ProcessStartInfo(binary)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string arg in new[]
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                $"--load=module-native-protocol-unix auth-anonymous=1 socket={socket}",
                "--load=module-null-sink sink_name=citycab_test",
            })
            {
                psi.ArgumentList.Add(arg);
            }
            // Its state and cookie stay in the temporary folder, away from the user's.
            psi.Environment["HOME"] = dir;
            psi.Environment["XDG_RUNTIME_DIR"] = dir;
            psi.Environment["XDG_CONFIG_HOME"] = dir;
            Process process = Process.Start(psi)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new PulseServer(process, dir, socket);
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
            Assert.True(File.Exists(socket), "the private PulseAudio server did not start");
            return server;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
            _process.Dispose();
            try
            {
                Directory.Delete(_dir, recursive: true);
            }
            catch (IOException)
            {
                // A socket still being torn down; the temporary folder is cleaned up eventually.
            }
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
