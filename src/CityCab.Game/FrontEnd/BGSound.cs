using CityCab.Engine.Audio;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Core;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The game's background music and button click, on the sound object named "forSound". One lives
/// for the whole run: the first copy survives scene changes and a later copy removes its own object
/// at creation. Sources not assigned in the scene are made here from the synthesised music loop and
/// click. Main thread only.
/// </summary>
public sealed class BGSound : Behaviour
{
    private static BGSound? _instance;

#pragma warning disable IDE1006 // named as the game describes it
    /// <summary>The background music.</summary>
    public AudioSource? BG_Sound;

    /// <summary>The button click.</summary>
    public AudioSource? BT_Sound;
#pragma warning restore IDE1006

    /// <summary>The live sound object, or null before the first is created and once it is destroyed.</summary>
    public static BGSound? Instance => Alive(_instance);

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            // Inactive at once, so a lookup by name in this frame finds the first object and not this one.
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        if (BG_Sound is null)
        {
            BG_Sound = gameObject.AddComponent<AudioSource>();
            BG_Sound.clip = SynthClips.music;
            BG_Sound.loop = true;
            BG_Sound.playOnAwake = false;
            BG_Sound.volume = 0.6f;
            BG_Sound.music = true;
        }
        else
        {
            BG_Sound.music = true;
        }
        if (BT_Sound is null)
        {
            BT_Sound = gameObject.AddComponent<AudioSource>();
            BT_Sound.clip = SynthClips.buttonClick;
            BT_Sound.playOnAwake = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Plays the music from its start.</summary>
    public void Play_BG_Sound()
    {
        if (Alive(BG_Sound) is { } music)
        {
            music.Stop();
            music.Play();
        }
    }

    /// <summary>Stops the music.</summary>
    public void Stop_BG_Sound() => Alive(BG_Sound)?.Stop();

    /// <summary>Plays the button click from its start.</summary>
    public void BT_Sound_Effect()
    {
        if (Alive(BT_Sound) is { } click)
        {
            click.Stop();
            click.Play();
        }
    }

    /// <summary>Forgets the live instance (tests only: a run keeps it for the process).</summary>
    internal static void ResetForTests() => _instance = null;
}
