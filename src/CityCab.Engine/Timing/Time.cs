namespace CityCab.Engine.Timing;

/// <summary>
/// A host's frame clock. <see cref="deltaTime"/> is game time, scaled by <see cref="timeScale"/>
/// and capped by <see cref="maximumDeltaTime"/>; inside a fixed step it reads
/// <see cref="fixedDeltaTime"/>. Set by the host at the start of each frame; read anywhere on
/// the main thread.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 1f / 60f;
    private float _deltaTime;

    /// <summary>Game seconds of this frame (scaled); the fixed step inside FixedUpdate.</summary>
    public float deltaTime => inFixedTimeStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame, unscaled.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes game-time waits, physics and everything that multiplies by deltaTime.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite value of 0 or more");
            }
            _timeScale = value;
        }
    }

    /// <summary>Game seconds per physics step; at most 1/60 s.</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be positive");
            }
            _fixedDeltaTime = Math.Min(value, 1f / 60f);
        }
    }

    /// <summary>The longest real frame that still counts in full toward game time (a stall does not throw objects across the map).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames started since the host began (1 during the first frame).</summary>
    public int frameCount { get; private set; }

    /// <summary>Game seconds since the host began.</summary>
    public float time => (float)timeAsDouble;

    /// <summary>Game seconds since the host began, in double precision.</summary>
    public double timeAsDouble { get; private set; }

    /// <summary>Real seconds since the host began.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Real seconds since the host began, in double precision.</summary>
    public double unscaledTimeAsDouble { get; private set; }

    /// <summary>True while the host runs FixedUpdate and physics.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/>.</summary>
    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }
        frameCount++;
        unscaledDeltaTime = realSeconds;
        unscaledTimeAsDouble += realSeconds;
        _deltaTime = Math.Min(realSeconds, maximumDeltaTime) * _timeScale;
        timeAsDouble += _deltaTime;
    }
}
