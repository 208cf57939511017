namespace CityCab.Engine.Animations;

/// <summary>
/// The playback of one clip in one <see cref="Animation"/>: where it is (<see cref="time"/>),
/// how fast and which way it runs (<see cref="speed"/>; negative runs backward), how much it
/// counts in the blend (<see cref="weight"/>) and whether it runs at all (<see cref="enabled"/>).
/// Reached through the animation's indexer. Changes take effect in the animation's next frame
/// (or at <see cref="Animation.Sample"/>). Main thread only.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation _owner;
    private float _speed = 1f;
    private float _time;
    private float _weight;
    private bool _enabled;
    private float _fadeTarget;
    private float _fadeRate;
    private bool _stopWhenFadedOut;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        _owner = owner;
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    /// <summary>The name the clip is filed under in its animation.</summary>
    public string name { get; }

    /// <summary>The clip this state plays.</summary>
    public AnimationClip clip { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;

    /// <summary>Playback rate: 1 is normal, negative plays backward. Must be finite.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "an animation speed must be finite");
            }
            _speed = value;
        }
    }

    /// <summary>
    /// Seconds into the clip. A looping state keeps it within one cycle (two for ping-pong);
    /// a state played once stays in 0..length. Setting it makes the next frame sample there.
    /// </summary>
    public float time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "an animation time must be finite");
            }
            _time = value;
            _owner.MarkDirty();
        }
    }

    /// <summary><see cref="time"/> as a fraction of <see cref="length"/> (0 for an empty clip).</summary>
    public float normalizedTime
    {
        get
        {
            float l = length;
            return l > 0f ? _time / l : 0f;
        }
        set => time = value * length;
    }

    /// <summary>How much this state counts in the blend, 0 or more. Setting it cancels a fade of this state.</summary>
    public float weight
    {
        get => _weight;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "an animation weight must be a finite value of 0 or more");
            }
            _weight = value;
            fading = false;
            _owner.MarkDirty();
        }
    }

    /// <summary>True while the state runs: its time advances and it is sampled. Setting it neither rewinds nor changes the weight.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            finishPending = false;
            _owner.MarkDirty();
        }
    }

    /// <summary>What happens at the clip's end; from the clip when the state was made.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>True while a cross-fade moves the weight.</summary>
    internal bool fading { get; private set; }

    /// <summary>Set when a state played once reached its end this frame; it stops after this frame's sample.</summary>
    internal bool finishPending { get; private set; }

    /// <summary>The binding of the clip to the owner's hierarchy, made on first sample.</summary>
    internal ClipBinding? binding { get; set; }

    private WrapMode effectiveWrap => wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;

    /// <summary>
    /// Makes a stopped state ready to run: a state at the end it would run toward starts again from
    /// the other end (time 0 forward, the length backward), so replaying a finished clip, or
    /// playing a fresh one with a negative speed, starts from the proper end.
    /// </summary>
    internal void Begin()
    {
        float l = length;
        if (_speed < 0f ? _time <= 0f : _time >= l)
        {
            _time = _speed < 0f ? l : 0f;
        }
        finishPending = false;
        _enabled = true;
    }

    /// <summary>Moves the weight to <paramref name="target"/> over <paramref name="seconds"/> of game time.</summary>
    internal void FadeTo(float target, float seconds, bool stopWhenFadedOut)
    {
        _fadeTarget = target;
        _fadeRate = MathF.Abs(target - _weight) / seconds;
        _stopWhenFadedOut = stopWhenFadedOut;
        fading = _fadeRate > 0f;
        if (!fading && target <= 0f && stopWhenFadedOut)
        {
            Halt();
        }
    }

    /// <summary>Sets the weight outright, ending any fade.</summary>
    internal void SetWeightNow(float value)
    {
        _weight = value;
        fading = false;
    }

    /// <summary>Stops and rewinds; the weight stays.</summary>
    internal void Halt()
    {
        _enabled = false;
        _time = 0f;
        fading = false;
        finishPending = false;
    }

    /// <summary>Ends a state that played once to its end: it stops where it is.</summary>
    internal void Finish()
    {
        _enabled = false;
        finishPending = false;
    }

    /// <summary>Advances the fade and the time by <paramref name="deltaTime"/> game seconds.</summary>
    internal void Step(float deltaTime)
    {
        if (fading)
        {
            float move = _fadeRate * deltaTime;
            if (MathF.Abs(_fadeTarget - _weight) <= move)
            {
                _weight = _fadeTarget;
                fading = false;
                if (_weight <= 0f && _stopWhenFadedOut)
                {
                    Halt();
                    return;
                }
            }
            else
            {
                _weight += _weight < _fadeTarget ? move : -move;
            }
        }

        float l = length;
        float t = _time + deltaTime * _speed;
        switch (effectiveWrap)
        {
            case WrapMode.Loop:
                t = l > 0f ? AnimationCurve.PositiveModulo(t, l) : 0f;
                break;
            case WrapMode.PingPong:
                t = l > 0f ? AnimationCurve.PositiveModulo(t, 2f * l) : 0f;
                break;
            case WrapMode.ClampForever:
                t = Math.Clamp(t, 0f, l);
                break;
            default:
                bool atEnd = _speed < 0f ? t <= 0f : t >= l;
                t = Math.Clamp(t, 0f, l);
                // A clip shorter than its fade-in holds its end until the fade completes, so the
                // target ends exactly on the clip's last value rather than part-way blended.
                if (atEnd && !(fading && _fadeTarget > _weight))
                {
                    finishPending = true;
                }
                break;
        }
        _time = t;
    }

    /// <summary>The time at which the curves are evaluated.</summary>
    internal float sampleTime
    {
        get
        {
            float l = length;
            switch (effectiveWrap)
            {
                case WrapMode.Loop:
                    return l > 0f ? AnimationCurve.PositiveModulo(_time, l) : 0f;
                case WrapMode.PingPong:
                    if (l <= 0f)
                    {
                        return 0f;
                    }
                    float t = AnimationCurve.PositiveModulo(_time, 2f * l);
                    return t <= l ? t : 2f * l - t;
                default:
                    return Math.Clamp(_time, 0f, l);
            }
        }
    }

    public override string ToString() => $"{name} t={_time:0.###} w={_weight:0.###}{(_enabled ? " playing" : "")}";
}
