using CityCab.Engine.Core;

namespace CityCab.Engine.Animations;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on this object and its descendants: transform values,
/// rect values (anchored position, size delta, scale) and graphic colours, bound by name when a
/// clip is first sampled. Clips advance in game time (<c>Time.deltaTime</c>) during this
/// component's Update, so a time scale of 0 freezes them, and states blend by weight, which
/// <see cref="CrossFade"/> moves over a fade time.
/// <para>
/// A clip played once (<see cref="WrapMode.Once"/>, also the default) samples its last value on
/// its final frame, stops, and leaves the target there: panels moved by a clip stay where the
/// clip put them. Its time stays at the end it reached (the length forward, 0 backward); playing
/// it again in the same direction starts it from the other end.
/// </para>
/// <para>
/// Instantiate copies the clip list (the clips themselves are shared assets) and the settings;
/// the copy's playback states and bindings are rebuilt for the copied hierarchy when first used.
/// Per frame: no allocation; the cost is one curve evaluation per bound curve of each playing
/// state plus one write per driven member. Main thread only.
/// </para>
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<string> _clipNames = [];
    private readonly List<AnimationClip> _clips = [];
    private AnimationClip? _clip;

    [NonSerialized]
    private readonly List<AnimationState> _states = [];

    [NonSerialized]
    private readonly AnimationTargets _targets = new();

    [NonSerialized]
    private bool _dirty;

    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, on start. Setting it adds it under its name if it is not held yet.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && _clips.IndexOf(value) < 0)
            {
                AddClip(value, value.name);
            }
        }
    }

    /// <summary>Plays the default clip when the component starts, and when it is enabled again with nothing playing.</summary>
    public bool playAutomatically { get; set; } = true;

    /// <summary>True while any state is playing.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < _states.Count; i++)
            {
                if (_states[i].enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The state of the clip filed under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>The number of clips held.</summary>
    public int GetClipCount() => _clips.Count;

    /// <summary>The clip filed under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    /// <summary>Files a clip under its own name.</summary>
    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name!);

    /// <summary>Files a clip under <paramref name="newName"/>, replacing (and stopping) a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        EnsureStates();
        int index = _clipNames.IndexOf(newName);
        var state = new AnimationState(this, newName, clip);
        if (index >= 0)
        {
            _clips[index] = clip;
            _states[index] = state;
        }
        else
        {
            _clipNames.Add(newName);
            _clips.Add(clip);
            _states.Add(state);
        }
        _dirty = true;
    }

    /// <summary>Removes the clip filed under <paramref name="name"/>; the values it wrote stay.</summary>
    public void RemoveClip(string name)
    {
        EnsureStates();
        int index = _clipNames.IndexOf(name);
        if (index < 0)
        {
            return;
        }
        _clipNames.RemoveAt(index);
        _clips.RemoveAt(index);
        _states.RemoveAt(index);
        if (_clip is not null && _clips.IndexOf(_clip) < 0)
        {
            _clip = null;
        }
    }

    /// <summary>True while the state of that name is playing.</summary>
    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    /// <summary>Plays the default clip (see <see cref="Play(string)"/>). False, with a warning, when there is none.</summary>
    public bool Play()
    {
        if (_clip is null)
        {
            AnimationLog.NoSuchClip(Log, gameObject.name, "(default)");
            return false;
        }
        int index = _clips.IndexOf(_clip);
        return index >= 0 ? Play(_clipNames[index]) : Play(_clip.name);
    }

    /// <summary>
    /// Plays one clip at full weight at once and stops every other. A clip already playing goes
    /// on from where it is; a stopped one starts (from its end when its speed is negative).
    /// False, with a warning in the log, when no clip has that name.
    /// </summary>
    public bool Play(string name)
    {
        AnimationState? target = FindOrWarn(name);
        if (target is null)
        {
            return false;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            AnimationState s = _states[i];
            if (s != target && s.enabled)
            {
                s.Halt();
            }
        }
        if (!target.enabled)
        {
            target.Begin();
        }
        target.SetWeightNow(1f);
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Fades one clip in to weight 1 and every other playing clip out to 0 over
    /// <paramref name="fadeLength"/> seconds of game time; clips that reach 0 stop. A stopped
    /// clip starts at weight 0 (from its end when its speed is negative) and blends in from the
    /// values its targets have; a playing one keeps its time. A fade of 0 or less is
    /// <see cref="Play(string)"/>. False, with a warning in the log, when no clip has that name.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f) || float.IsPositiveInfinity(fadeLength))
        {
            return Play(name);
        }
        AnimationState? target = FindOrWarn(name);
        if (target is null)
        {
            return false;
        }
        if (!target.enabled)
        {
            target.SetWeightNow(0f);
            target.Begin();
        }
        target.FadeTo(1f, fadeLength, stopWhenFadedOut: false);
        for (int i = 0; i < _states.Count; i++)
        {
            AnimationState s = _states[i];
            if (s != target && s.enabled)
            {
                s.FadeTo(0f, fadeLength, stopWhenFadedOut: true);
            }
        }
        _dirty = true;
        return true;
    }

    /// <summary>Stops and rewinds every clip. The values they wrote stay.</summary>
    public void Stop()
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].Halt();
        }
    }

    /// <summary>Stops and rewinds the clip of that name. The values it wrote stay.</summary>
    public void Stop(string name) => Find(name)?.Halt();

    /// <summary>
    /// Writes the blend of the playing states at their current times and weights now, without
    /// advancing them (to show a pose set through the states at once).
    /// </summary>
    public void Sample()
    {
        EnsureStates();
        SampleEnabled();
    }

    /// <summary>
    /// Binds every clip again when next sampled. Call after adding or renaming objects or
    /// components that clips drive; bindings are otherwise made once per clip.
    /// </summary>
    public void Rebind() => _targets.Clear();

    internal void MarkDirty() => _dirty = true;

    protected override void Start()
    {
        AutoPlay();
    }

    protected override void OnEnable()
    {
        // The first enable comes before a scene builder has assigned the clips; Start covers it.
        if (started)
        {
            AutoPlay();
        }
    }

    protected override void Update() => Advance(Time.deltaTime);

    private void AutoPlay()
    {
        if (playAutomatically && _clip is not null && !isPlaying)
        {
            Play();
        }
    }

    /// <summary>One frame: fades and times move by <paramref name="deltaTime"/>, the blend is written, finished clips stop.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureStates();
        bool any = false;
        for (int i = 0; i < _states.Count && !any; i++)
        {
            any = _states[i].enabled;
        }
        if (!any || (deltaTime <= 0f && !_dirty))
        {
            // Frozen (time scale 0) or idle: nothing moves, so nothing is written.
            _dirty = false;
            return;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            AnimationState s = _states[i];
            if (s.enabled)
            {
                s.Step(deltaTime);
            }
        }
        SampleEnabled();
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].finishPending)
            {
                _states[i].Finish();
            }
        }
        _dirty = false;
    }

    private void SampleEnabled()
    {
        _targets.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            AnimationState s = _states[i];
            float w = s.weight;
            if (!s.enabled || w <= 0f)
            {
                continue;
            }
            ClipBinding? b = s.binding;
            if (b is null || !b.IsCurrent(_targets.generation))
            {
                b = s.binding = _targets.Bind(s.clip, transform, Log);
            }
            float t = s.sampleTime;
            AnimationCurve[] curves = b.curves;
            for (int c = 0; c < curves.Length; c++)
            {
                _targets.Add(b.slots[c], b.channels[c], curves[c].Evaluate(t), w);
            }
        }
        _targets.Apply();
    }

    /// <summary>States are runtime data: a fresh component, or a copy made by Instantiate, builds them from the clip list.</summary>
    private void EnsureStates()
    {
        for (int i = _states.Count; i < _clips.Count; i++)
        {
            _states.Add(new AnimationState(this, _clipNames[i], _clips[i]));
        }
    }

    private AnimationState? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureStates();
        int index = _clipNames.IndexOf(name);
        return index < 0 ? null : _states[index];
    }

    private AnimationState? FindOrWarn(string name)
    {
        AnimationState? s = Find(name);
        if (s is null)
        {
            AnimationLog.NoSuchClip(Log, gameObject.name, name);
        }
        return s;
    }
}
