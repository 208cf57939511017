/*
 * Tests the audio model without a sound card: what sources, listeners and the host-wide settings
 * add up to as voices handed to a device. Each test but the last builds a Rig, which joins a
 * headless host, a recording device, a log capture and one listener. A test changes settings,
 * steps the host by frames of 0.1 seconds, then reads the voice the device got in the latest
 * frame. Device values therefore need a step after a change, while properties such as isPlaying or
 * the active listener can be checked at once.
 */
using System.Numerics;
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// At 1000 samples a second, one 0.1 second frame at normal pitch covers 100 samples, which
    /// keeps clip lengths easy to work out.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A silent clip of <paramref name="seconds"/> (content does not matter to the model).</summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("test", new float[(int)(seconds * Rate)], 1, Rate);

    /// <summary>
    /// Owns the host and the device for one test. The listener object is left where it was created,
    /// at the origin and unturned, which the distance and pan checks rely on.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly CapturingLoggerProvider log;
        public readonly RecordingAudioDevice device = new();
        public readonly AudioListener listener;

        public Rig()
        {
            host = TestHosts.Create(out log);
            // Every StepFrames count in these tests is in units of this 0.1 seconds.
            host.frameTime = 0.1f;
            host.audio.device = device;
            listener = host.CreateGameObject("Ears").AddComponent<AudioListener>();
        }

        /// <summary>
        /// The clip and the settings are applied after the component joins an active object, so
        /// tests start playback themselves with Play.
        /// </summary>
        public AudioSource Source(AudioClip clip, Vector3 position = default, Action<AudioSource>? setup = null)
        {
            GameObject obj = host.CreateGameObject("Speaker");
            obj.transform.position = position;
            var source = obj.AddComponent<AudioSource>();
            source.clip = clip;
            setup?.Invoke(source);
            return source;
        }

        /// <summary>
        /// Counts only entries at Warning level and ignores case, so a test can show both that a
        /// warning came and that it was not repeated.
        /// </summary>
        public int Warnings(string contains) => log.lines.Count(l => l.level == LogLevel.Warning && l.message.Contains(contains, StringComparison.OrdinalIgnoreCase));

        public void Dispose()
        {
            // The host disposes the device it was given; the second call only satisfies the analyser.
            host.Dispose();
            device.Dispose();
        }
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.3f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0f, 1f)] // the global volume (a pause) silences both, whatever the gains
    public void The_music_and_effects_gains_multiply_with_the_global_volume_and_never_change_it(float musicGain, float effectsGain, float volume, float volumeAfter)
    {
        using var rig = new Rig();
        // The music flag picks which of the two gains applies; the click below leaves it unset and
        // follows the effects gain.
        AudioSource music = rig.Source(Clip(1f), setup: s =>
        {
            s.loop = true;
            s.music = true;
            s.volume = 0.6f;
        });
        AudioSource click = rig.Source(Clip(1f), setup: s => s.loop = true);
        music.Play();
        click.Play();
        rig.host.audio.musicGain = musicGain;
        rig.host.audio.effectsGain = effectsGain;
        rig.host.audio.volume = volume;
        rig.host.StepFrames(1);

        // In the second row the music gets 0.6 * 0.5 * 0.8 = 0.24 and the click 0.5 * 0.3 = 0.15.
        Assert.Equal(0.6f * volume * musicGain, rig.device.Of(music).gain, 5);
        Assert.Equal(volume * effectsGain, rig.device.Of(click).gain, 5);
        // A resume writes the global volume back; the player's gains stay as they were.
        rig.host.audio.volume = volumeAfter;
        rig.host.StepFrames(1);
        Assert.Equal(musicGain, rig.host.audio.musicGain);
        Assert.Equal(effectsGain, rig.host.audio.effectsGain);
        Assert.Equal(volumeAfter * effectsGain, rig.device.Of(click).gain, 5);
    }

    [Fact]
    public void Global_volume_and_pause_reach_the_device_as_gain_and_state()
    {
        using var rig = new Rig();
        AudioSource music = rig.Source(Clip(1f), setup: s =>
        {
            s.loop = true;
            s.volume = 0.8f;
        });
        AudioSource pauseMenu = rig.Source(Clip(1f), setup: s =>
        {
            s.loop = true;
            s.ignoreListenerPause = true;
        });
        music.Play();
        pauseMenu.Play();
        rig.host.StepFrames(1);
        Assert.Equal(AudioVoiceState.Playing, rig.device.Of(music).state);
        Assert.Equal(0.8f, rig.device.Of(music).gain, 5);

        rig.host.audio.volume = 0.5f;
        rig.host.StepFrames(1);
        // The source's own 0.8 times the global 0.5.
        Assert.Equal(0.4f, rig.device.Of(music).gain, 5);

        // The listener's volume is the same host-wide value.
        rig.listener.volume = 0.25f;
        rig.host.StepFrames(1);
        Assert.Equal(0.25f, rig.host.audio.volume);
        Assert.Equal(0.2f, rig.device.Of(music).gain, 5);

        // Taken after the last step before the pause, to show that five paused frames do not move
        // the playback position.
        float timeBeforePause = music.time;
        rig.listener.pause = true;
        rig.host.StepFrames(5);
        Assert.True(rig.host.audio.pause);
        Assert.Equal(AudioVoiceState.Paused, rig.device.Of(music).state);
        // A paused voice is still handed to the device, with its gain at zero.
        Assert.Equal(0f, rig.device.Of(music).gain);
        Assert.True(music.isPlaying, "a paused source still counts as playing");
        Assert.Equal(timeBeforePause, music.time);
        Assert.Equal(AudioVoiceState.Playing, rig.device.Of(pauseMenu).state);
        Assert.Equal(0.25f, rig.device.Of(pauseMenu).gain, 5);

        // The pause was set through the listener and is lifted through the host: both act on the
        // same flag.
        rig.host.audio.pause = false;
        rig.host.StepFrames(1);
        Assert.Equal(AudioVoiceState.Playing, rig.device.Of(music).state);
        Assert.Equal(0.2f, rig.device.Of(music).gain, 5);
        Assert.Equal(timeBeforePause + 0.1f, music.time, 4);
        // An unchanged serial means the same playback went on; a restart gives a new one, as the
        // enabling test shows.
        Assert.Equal(music.playSerial, rig.device.Of(music).playSerial);

        // The setter clamps to 0..1 at once, without waiting for a frame.
        rig.host.audio.volume = 3f;
        Assert.Equal(1f, rig.host.audio.volume);
        rig.host.audio.volume = -1f;
        Assert.Equal(0f, rig.host.audio.volume);
        rig.host.StepFrames(1);
        Assert.Equal(0f, rig.device.Of(music).gain);
    }

    /// <summary>
    /// The expected frame is the first whose end reaches the clip's length divided by the pitch. At
    /// pitch 2 that is 0.25 seconds, passed in frame 3; at pitch 0.5 it is 1 second, reached in
    /// frame 10. Paused frames add to the count one for one: 5 + 20 = 25.
    /// </summary>
    [Theory]
    // pitch, loop, paused frames in between, frame (of 0.1 s) after which isPlaying turns false (0: never)
    [InlineData(1f, false, 0, 5)]
    [InlineData(2f, false, 0, 3)]
    [InlineData(0.5f, false, 0, 10)]
    [InlineData(1f, false, 20, 25)]
    [InlineData(1f, true, 0, 0)]
    public void A_clip_of_half_a_second_plays_for_its_length_in_real_time(float pitch, bool loop, int pausedFrames, int stopsAfter)
    {
        using var rig = new Rig();
        AudioSource source = rig.Source(Clip(0.5f), setup: s =>
        {
            s.pitch = pitch;
            s.loop = loop;
        });
        // Game time is frozen: sound runs on real time all the same.
        rig.host.time.timeScale = 0f;
        source.Play();
        var stoppedAt = 0;
        for (int frame = 1; frame <= 40; frame++)
        {
            // With 20 paused frames the pause covers frames 3 to 22: 0.2 seconds play before it
            // and the other 0.3 in frames 23 to 25.
            rig.host.audio.pause = frame > 2 && frame <= 2 + pausedFrames;
            rig.host.StepFrames(1);
            // Only the first stop is recorded; zero stays as the mark for a source that never
            // stopped.
            if (!source.isPlaying && stoppedAt == 0)
            {
                stoppedAt = frame;
            }
        }
        Assert.Equal(stopsAfter, stoppedAt);
        if (stoppedAt != 0)
        {
            // A source that ran out is still listed, as Stopped and rewound, unlike a disabled
            // one, which leaves the list.
            Assert.Equal(AudioVoiceState.Stopped, rig.device.Of(source).state);
            Assert.Equal(0f, source.time);
        }
        else
        {
            Assert.InRange(source.time, 0f, 0.5f);
        }
    }

    [Fact]
    public void A_second_listener_is_ignored_with_a_warning_and_takes_over_when_the_first_goes()
    {
        using var rig = new Rig();
        GameObject other = rig.host.CreateGameObject("Camera");
        other.transform.position = new Vector3(100, 0, 0);
        var second = other.AddComponent<AudioListener>();

        // The warning is logged as the component is added, before any frame has run.
        Assert.Equal(1, rig.Warnings("second audio listener"));
        Assert.Same(rig.listener, rig.host.audio.listener);
        Assert.False(second.isActiveListener);

        // Heard from the first listener at the origin, not from the second right next to it.
        AudioSource source = rig.Source(Clip(1f), new Vector3(100, 0, 0), s =>
        {
            s.loop = true;
            s.spatialBlend = 1f;
            s.rolloffMode = AudioRolloffMode.Linear;
            s.maxDistance = 50f;
        });
        source.Play();
        rig.host.StepFrames(1);
        // The first listener is 100 away and the linear curve ends at 50, so silence proves that
        // the second is not the one used.
        Assert.Equal(0f, rig.device.Of(source).gain);

        rig.listener.enabled = false;
        rig.host.StepFrames(1);
        Assert.Same(second, rig.host.audio.listener);
        // The second listener shares the source's position, so the distance is 0 and the gain
        // full.
        Assert.Equal(1f, rig.device.Of(source).gain, 5);
        Assert.Equal(1, rig.Warnings("second audio listener"));
    }

    [Fact]
    public void Moving_the_listener_by_destroying_it_and_adding_another_gives_no_warning()
    {
        using var rig = new Rig();
        GameObject camera = rig.host.CreateGameObject("Camera");
        // Destroy and AddComponent follow each other with no frame between, so the destroyed
        // listener must stop counting at once or the new one would be taken for a second.
        rig.host.Destroy(rig.listener);
        var moved = camera.AddComponent<AudioListener>();
        Assert.Same(moved, rig.host.audio.listener);
        rig.host.StepFrames(1);
        Assert.Same(moved, rig.host.audio.listener);
        Assert.Equal(0, rig.Warnings("listener"));
    }

    [Fact]
    public void Without_a_listener_nothing_is_heard_and_one_warning_says_why()
    {
        using var rig = new Rig();
        rig.listener.enabled = false;
        AudioSource source = rig.Source(Clip(1f), setup: s => s.loop = true);
        source.Play();
        rig.host.StepFrames(3);
        // The voice keeps playing at zero gain, so the sound is heard again as soon as a listener
        // is back.
        Assert.Equal(AudioVoiceState.Playing, rig.device.Of(source).state);
        Assert.Equal(0f, rig.device.Of(source).gain);
        // Three silent frames give one warning, not three.
        Assert.Equal(1, rig.Warnings("no audio listener"));

        rig.listener.enabled = true;
        rig.host.StepFrames(1);
        Assert.Equal(1f, rig.device.Of(source).gain);
    }

    /// <summary>
    /// The blend mixes the flat and the positional result: at 10 units the logarithmic gain is
    /// 5/10, and a blend of 0.5 gives 1 + 0.5 * (0.5 - 1) = 0.75 with half the pan. The linear row
    /// gives (20 - 10) / 15 = 2/3. At 40 units the distance counts as the maximum of 20, so the
    /// logarithmic gain stays at 0.25 while the linear one reaches 0.
    /// </summary>
    [Theory]
    // source position, listener yaw (degrees), rolloff, spatial blend, expected gain, expected pan
    [InlineData(10f, 0f, 0f, 0f, AudioRolloffMode.Logarithmic, 1f, 0.5f, 1f)]
    [InlineData(10f, 0f, 0f, 0f, AudioRolloffMode.Logarithmic, 0.5f, 0.75f, 0.5f)]
    [InlineData(10f, 0f, 0f, 0f, AudioRolloffMode.Linear, 1f, 2f / 3f, 1f)]
    [InlineData(10f, 0f, 0f, 0f, AudioRolloffMode.Linear, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, 180f, AudioRolloffMode.Logarithmic, 1f, 0.5f, -1f)]
    [InlineData(0f, 0f, 40f, 0f, AudioRolloffMode.Logarithmic, 1f, 0.25f, 0f)]
    [InlineData(0f, 0f, 40f, 0f, AudioRolloffMode.Linear, 1f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f, AudioRolloffMode.Linear, 1f, 1f, -1f)]
    public void A_positional_source_is_attenuated_and_panned_from_the_listener(float x, float y, float z, float yaw, AudioRolloffMode mode, float blend, float gain, float pan)
    {
        using var rig = new Rig();
        // The quaternion call takes radians. A yaw of 180 makes the listener face -Z, which puts a
        // source at +X on its left, hence the pan of -1.
        rig.listener.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        AudioSource source = rig.Source(Clip(1f), new Vector3(x, y, z), s =>
        {
            s.loop = true;
            s.spatialBlend = blend;
            s.rolloffMode = mode;
            s.minDistance = 5f;
            s.maxDistance = 20f;
        });
        source.Play();
        rig.host.StepFrames(1);
        AudioVoice voice = rig.device.Of(source);
        Assert.Equal(gain, voice.gain, 4);
        Assert.Equal(pan, voice.pan, 4);
    }

    [Fact]
    public void Enabling_plays_on_awake_and_disabling_stops()
    {
        using var rig = new Rig();
        AudioClip clip = Clip(1f);
        GameObject obj = rig.host.CreateGameObject("Music");
        // Deactivated before the source is added, so that the clip is in place by the time
        // activation triggers play on awake.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        Assert.False(source.isPlaying);

        // Play on an inactive object is refused with a warning rather than an exception.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Equal(1, rig.Warnings("cannot play"));

        obj.SetActive(true);
        Assert.True(source.isPlaying);
        rig.host.StepFrames(2);
        int serial = rig.device.Of(source).playSerial;

        source.enabled = false;
        Assert.False(source.isPlaying);
        rig.host.StepFrames(1);
        Assert.False(rig.device.Lists(source));

        source.enabled = true;
        rig.host.StepFrames(1);
        Assert.True(source.isPlaying);
        // Enabling again starts a new playback: the serial differs, and the time is one frame from
        // the start instead of carrying on.
        Assert.NotEqual(serial, rig.device.Of(source).playSerial);
        Assert.Equal(0.1f, source.time, 4);

        // A new clip stops the old one; Play restarts from the top.
        source.clip = Clip(2f);
        Assert.False(source.isPlaying);
        source.Play();
        // Paused before any frame ran, so the position must still be 0 after three steps, and
        // UnPause then starts it moving.
        source.Pause();
        rig.host.StepFrames(3);
        Assert.Equal(AudioVoiceState.Paused, rig.device.Of(source).state);
        Assert.Equal(0f, source.time);
        source.UnPause();
        rig.host.StepFrames(1);
        Assert.Equal(0.1f, source.time, 4);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_but_not_the_playback()
    {
        using var rig = new Rig();
        AudioSource original = rig.Source(Clip(1f), setup: s =>
        {
            // With play on awake off, a copy that plays could only have taken over the original's
            // playback.
            s.playOnAwake = false;
            s.volume = 0.3f;
            s.minDistance = 5f;
            s.maxDistance = 20f;
            s.loop = true;
        });
        original.Play();
        // Moves the original to about 0.3 seconds, so that a zero time on the copy means
        // something.
        rig.host.StepFrames(3);

        AudioSource copy = rig.host.Instantiate(original);
        Assert.False(copy.isPlaying);
        Assert.Equal(0f, copy.time);
        Assert.Same(original.clip, copy.clip);
        Assert.Equal((0.3f, 5f, 20f, true), (copy.volume, copy.minDistance, copy.maxDistance, copy.loop));
        Assert.Contains(copy, rig.host.audio.sources);
    }

    [Fact]
    public void The_host_disposes_its_device_and_a_replaced_one()
    {
        var first = new RecordingAudioDevice();
        var second = new RecordingAudioDevice();
        using (HeadlessHost host = TestHosts.Create())
        {
            host.audio.device = first;
            host.audio.device = second;
            // Assigning a new device disposes the old one at once; the current one lives until the
            // host is disposed.
            Assert.True(first.disposed);
            Assert.False(second.disposed);
        }
        Assert.True(second.disposed);
    }
}
