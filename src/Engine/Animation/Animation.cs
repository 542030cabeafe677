namespace Engine;

/// <summary>
/// Plays clips from a list on the objects below it (UI panels, simple props): one state per clip, by name.
/// <see cref="Play(string)"/> stops the other states; a clip played once stops at its end and holds its last pose.
/// </summary>
public sealed class Animation : Component, IAnimated
{
    AnimationState[] _states = [];
    AnimationClip?[] _sources = [];
    bool _autoPlayed;

    int IAnimated.AnimationSlot { get; set; } = -1;

    /// <summary>The clip played automatically.</summary>
    [field: Serialized]
    public AnimationClip? Clip { get; set; }

    [field: Serialized]
    public List<AnimationClip> Clips { get; set; } = new();

    [field: Serialized]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The state of the clip named name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            var states = States();
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i].Name == name) return states[i];
            }
            return null;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying()
    {
        foreach (var state in States())
        {
            if (state.Enabled) return true;
        }
        return false;
    }

    public int GetClipCount() => States().Length;

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => Clip is { } clip && Play(clip.Name);

    /// <summary>Plays the named clip, stopping the others; a state not playing starts from 0. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target is null)
        {
            Log.Warning("Animation on " + SceneObject.Name + " has no clip " + name);
            return false;
        }
        foreach (var state in States())
        {
            if (state == target) continue;
            state.Enabled = false;
        }
        if (!target.Enabled) target.Time = 0f;
        target.Enabled = true;
        return true;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var state in States())
        {
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is not { } state) return;
        state.Enabled = false;
        state.Time = 0f;
    }

    /// <summary>Writes the pose of every enabled state at its time, without advancing.</summary>
    public void Sample()
    {
        foreach (var state in States())
        {
            if (state.Enabled) Write(state);
        }
    }

    /// <summary>The states, without allocating.</summary>
    public StateEnumerator GetEnumerator() => new(States());

    protected override void OnEnable()
    {
        SceneObject.Host.Animators.Add(this);
        if (!_autoPlayed && PlayAutomatically && Clip is not null)
        {
            _autoPlayed = true;
            Play(Clip.Name);
        }
    }

    protected override void OnDisable() => SceneObject.Host.Animators.Remove(this);

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        var states = States();
        for (int i = 0; i < states.Length; i++)
        {
            var state = states[i];
            if (!state.Enabled) continue;
            state.Time += deltaTime * state.Speed;
            Write(state);
            if (!state.Clip.IsLooping && state.Time >= state.Length)
            {
                state.Enabled = false;
                state.Time = 0f;
            }
        }
    }

    void Write(AnimationState state)
    {
        state.Binding ??= ClipBinding.Bind(state.Clip, SceneObject, what => Log.Warning("Animation on " + SceneObject.Name + ": " + what));
        state.Binding.Sample(state.Clip.SampleTime(state.Time));
    }

    /// <summary>One state per distinct clip of the list (the default clip included), rebuilt when the list changes.</summary>
    AnimationState[] States()
    {
        if (SameSources()) return _states;
        _sources = new AnimationClip?[Clips.Count + 1];
        _sources[0] = Clip;
        for (int i = 0; i < Clips.Count; i++) _sources[i + 1] = Clips[i];
        var list = new List<AnimationState>();
        void AddClip(AnimationClip? clip)
        {
            if (clip is null) return;
            foreach (var s in list)
            {
                if (s.Clip == clip || s.Name == clip.Name) return;
            }
            var existing = Array.Find(_states, s => s.Clip == clip);
            list.Add(existing ?? new AnimationState(clip));
        }
        AddClip(Clip);
        foreach (var clip in Clips) AddClip(clip);
        _states = list.ToArray();
        return _states;
    }

    bool SameSources()
    {
        if (_sources.Length != Clips.Count + 1 || _sources[0] != Clip) return false;
        for (int i = 0; i < Clips.Count; i++)
        {
            if (_sources[i + 1] != Clips[i]) return false;
        }
        return true;
    }

    public struct StateEnumerator
    {
        readonly AnimationState[] _states;
        int _index;

        internal StateEnumerator(AnimationState[] states)
        {
            _states = states;
            _index = -1;
        }

        public readonly AnimationState Current => _states[_index];

        public bool MoveNext() => ++_index < _states.Length;
    }
}
