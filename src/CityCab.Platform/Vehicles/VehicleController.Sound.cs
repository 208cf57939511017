using CityCab.Engine.Audio;
using CityCab.Engine.Audio.Synth;

namespace CityCab.Platform.Vehicles;

// The engine hum: a looping clip whose pitch follows the revolutions.
public sealed partial class VehicleController
{
    private AudioSource? _engineSource;

    /// <summary>Whether the car hums while its engine runs; true by default. Set before the car wakes.</summary>
    public bool engineSound { get; set; } = true;

    /// <summary>The hum's loudness at full revolutions, 0 to 1.</summary>
    public float engineVolume { get; set; } = 0.45f;

    /// <summary>The looping engine sound; the synthesised hum unless the car is given another before it starts.</summary>
    public AudioClip? engineClip { get; set; }

    /// <summary>Start: the hum's source, positional on the car.</summary>
    protected override void Start()
    {
        if (!engineSound)
        {
            return;
        }
        _engineSource = gameObject.AddComponent<AudioSource>();
        _engineSource.clip = engineClip ?? SynthClips.engineHum;
        _engineSource.loop = true;
        _engineSource.spatialBlend = 1f;
        _engineSource.minDistance = 5f;
        _engineSource.maxDistance = 40f;
        _engineSource.volume = 0f;
    }

    private void UpdateSound()
    {
        AudioSource? source = _engineSource;
        if (source is null)
        {
            return;
        }
        if (!engineRunning)
        {
            if (source.isPlaying)
            {
                source.Stop();
            }
            return;
        }
        if (!source.isPlaying)
        {
            source.Play();
        }
        float rpm01 = Math.Clamp((engineRpm - minEngineRpm) / MathF.Max(maxEngineRpm - minEngineRpm, 1f), 0f, 1f);
        source.pitch = 0.7f + (1.2f * rpm01);
        source.volume = engineVolume * (0.55f + (0.45f * MathF.Max(rpm01, _gas)));
    }
}
