namespace Engine;

/// <summary>
/// Plays the states of a controller on the objects below it: one layer, bool parameters, per-instance clip
/// overrides. Evaluated once per engine update; <see cref="Play(string, float)"/> takes effect at once and
/// restarts the state, also the current one.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    RuntimeAnimatorController? _controller;
    bool _hasController;
    AnimatorController? _root;
    bool[] _bools = [];
    int _stateIndex = -1;
    float _time;
    bool _evaluated;
    int _overrideVersion;
    ClipBinding? _binding;
    readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    readonly List<Renderer> _renderers = new();
    bool _renderersFound;
    HashSet<string>? _warned;

    int IAnimated.AnimationSlot { get; set; } = -1;

    /// <summary>The controller played; a new one binds afresh and enters its default state.</summary>
    [field: Serialized]
    public RuntimeAnimatorController? RuntimeAnimatorController { get; set; }

    /// <summary>Multiplies every state's speed.</summary>
    [field: Serialized]
    public float Speed { get; set; } = 1f;

    [field: Serialized]
    public AnimatorUpdateMode UpdateMode { get; set; }

    [field: Serialized]
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>A stable hash of a state or parameter name (32-bit FNV-1a over its UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619;
            hash = (hash ^ (uint)(c >> 8)) * 16777619;
        }
        return (int)hash;
    }

    /// <summary>Plays the named state from normalisedTime (0 by default), restarting it when it is already playing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        Sync();
        if (_root is null || stateName is null) return;
        int index = _root.IndexOfState(stateName);
        if (index < 0)
        {
            WarnOnce("has no state " + stateName);
            return;
        }
        Enter(index, normalizedTime);
    }

    /// <summary>Plays the state with the hash of its name; see <see cref="Play(string, float)"/>.</summary>
    public void Play(int stateNameHash, float normalizedTime = 0f)
    {
        Sync();
        if (_root is null) return;
        int index = _root.IndexOfState(stateNameHash);
        if (index < 0)
        {
            WarnOnce("has no state with hash " + stateNameHash);
            return;
        }
        Enter(index, normalizedTime);
    }

    /// <summary>Plays a state on layer 0 (the only layer).</summary>
    public void Play(string stateName, int layer, float normalizedTime) => Play(stateName, float.IsFinite(normalizedTime) ? normalizedTime : 0f);

    public bool HasState(int layer, int stateNameHash)
    {
        Sync();
        return layer == 0 && _root is not null && _root.IndexOfState(stateNameHash) >= 0;
    }

    public void SetBool(string name, bool value)
    {
        Sync();
        int index = _root?.IndexOfParameter(name) ?? -1;
        if (index < 0)
        {
            WarnOnce("has no bool parameter " + name);
            return;
        }
        _bools[index] = value;
    }

    /// <summary>The parameter's value; false (with a warning) when there is no such parameter.</summary>
    public bool GetBool(string name)
    {
        Sync();
        int index = _root?.IndexOfParameter(name) ?? -1;
        if (index < 0)
        {
            WarnOnce("has no bool parameter " + name);
            return false;
        }
        return _bools[index];
    }

    /// <summary>The state of layer 0; a default value without a controller or states.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        Sync();
        if (layerIndex != 0 || _root is null || _stateIndex < 0) return default;
        var state = _root.StateArray[_stateIndex];
        var clip = _controller!.Resolve(state.Clip);
        return new AnimatorStateInfo(state.Hash, clip.Length, clip.IsLooping, _time / clip.Length, state.Speed);
    }

    /// <summary>Writes the current state's pose at its time now, without advancing.</summary>
    public void Evaluate() => Sample();

    protected override void OnEnable() => SceneObject.Host.Animators.Add(this);

    protected override void OnDisable() => SceneObject.Host.Animators.Remove(this);

    /// <summary>Takes up a controller set since the last call (documents set the field directly).</summary>
    void Sync()
    {
        var value = RuntimeAnimatorController;
        if (_hasController && ReferenceEquals(_controller, value)) return;
        _hasController = true;
        _controller = value;
        _root = value?.Root;
        _bindings.Clear();
        _binding = null;
        _evaluated = false;
        _renderersFound = false;
        _overrideVersion = (value as AnimatorOverrideController)?.Version ?? 0;
        _bools = new bool[_root?.Parameters.Count ?? 0];
        for (int i = 0; i < _bools.Length; i++) _bools[i] = _root!.Parameters[i].DefaultValue;
        _stateIndex = _root?.DefaultStateIndex ?? -1;
        _time = 0f;
    }

    void Enter(int index, float normalizedTime)
    {
        _stateIndex = index;
        var clip = _controller!.Resolve(_root!.StateArray[index].Clip);
        _time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * clip.Length;
        _binding = null;
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        Sync();
        if (_root is null || _stateIndex < 0) return;
        if (_controller is AnimatorOverrideController o && o.Version != _overrideVersion)
        {
            _overrideVersion = o.Version;
            _binding = null;
        }
        TakeTransition();
        if (CullingMode == AnimatorCullingMode.CullCompletely && _evaluated && !AnyRendererVisible()) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime;
        _time += dt * Speed * _root.StateArray[_stateIndex].Speed;
        if (_time < 0f) _time = 0f;
        Sample();
        _evaluated = true;
    }

    /// <summary>The first transition out of the current state whose bool holds enters its state.</summary>
    void TakeTransition()
    {
        var transitions = _root!.TransitionArray;
        var current = _root.StateArray[_stateIndex].Name;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.To == current) continue;
            if (t.From != AnimatorTransition.AnyState && t.From != current) continue;
            if (_bools[_root.IndexOfParameter(t.Parameter)] != t.Value) continue;
            Enter(_root.IndexOfState(t.To), 0f);
            return;
        }
    }

    void Sample()
    {
        Sync();
        if (_root is null || _stateIndex < 0) return;
        if (_binding is null)
        {
            var clip = _controller!.Resolve(_root.StateArray[_stateIndex].Clip);
            if (!_bindings.TryGetValue(clip, out _binding))
            {
                _binding = ClipBinding.Bind(clip, SceneObject, WarnOnce);
                _bindings[clip] = _binding;
            }
        }
        _binding.Sample(_binding.Clip.SampleTime(_time));
    }

    bool AnyRendererVisible()
    {
        if (!_renderersFound)
        {
            _renderersFound = true;
            SceneObject.GetComponentsInChildren(_renderers, true);
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsAlive && r.IsVisible) return true;
        }
        return false;
    }

    void WarnOnce(string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(what)) Log.Warning("Animator on " + SceneObject.Name + " " + what);
    }
}
