namespace Engine;

/// <summary>A state of a controller: its name, the clip it plays and its speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Speed = speed;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }
}

/// <summary>A move to state To as soon as bool parameter Parameter equals Value, from state From or from any state ("*").</summary>
public sealed record AnimatorTransition(string From, string To, string Parameter, bool Value)
{
    public const string AnyState = "*";
}

/// <summary>A bool parameter and its starting value.</summary>
public readonly record struct AnimatorParameter(string Name, bool DefaultValue);

/// <summary>What an animator plays: a controller's states and parameters, with clips possibly replaced per instance.</summary>
public abstract class RuntimeAnimatorController : Object
{
    string _name = string.Empty;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The controller that holds the states.</summary>
    internal abstract AnimatorController Root { get; }

    /// <summary>The clip in use for a clip of the root controller.</summary>
    internal abstract AnimationClip Resolve(AnimationClip original);

    /// <summary>The clips in use, one per distinct clip of the root's states, in state order.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var originals = Root.DistinctClips;
            var clips = new AnimationClip[originals.Length];
            for (int i = 0; i < clips.Length; i++) clips[i] = Resolve(originals[i]);
            return clips;
        }
    }
}

/// <summary>
/// A state machine of one layer: bool parameters, a default state, named states each playing one clip at a
/// speed, and transitions on a bool value. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    readonly AnimatorState[] _states;
    readonly AnimatorParameter[] _parameters;
    readonly AnimatorTransition[] _transitions;
    readonly AnimationClip[] _distinctClips;

    /// <summary>Throws when a state name repeats, the default state or a transition's state is unknown, or a parameter repeats or is unknown.</summary>
    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, string? defaultState = null,
        IReadOnlyList<AnimatorParameter>? parameters = null, IReadOnlyList<AnimatorTransition>? transitions = null)
    {
        ArgumentNullException.ThrowIfNull(states);
        Name = name ?? string.Empty;
        _states = states.ToArray();
        _parameters = parameters?.ToArray() ?? [];
        _transitions = transitions?.ToArray() ?? [];
        for (int i = 0; i < _states.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (_states[j].Name == _states[i].Name) throw new ArgumentException("The state " + _states[i].Name + " is repeated.", nameof(states));
            }
        }
        for (int i = 0; i < _parameters.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (_parameters[j].Name == _parameters[i].Name) throw new ArgumentException("The parameter " + _parameters[i].Name + " is repeated.", nameof(parameters));
            }
        }
        DefaultStateIndex = string.IsNullOrEmpty(defaultState) ? (_states.Length > 0 ? 0 : -1) : IndexOfState(defaultState);
        if (!string.IsNullOrEmpty(defaultState) && DefaultStateIndex < 0) throw new ArgumentException("The default state " + defaultState + " is not a state.", nameof(defaultState));
        foreach (var t in _transitions)
        {
            if (t.From != AnimatorTransition.AnyState && IndexOfState(t.From) < 0) throw new ArgumentException("The transition's state " + t.From + " is not a state.", nameof(transitions));
            if (IndexOfState(t.To) < 0) throw new ArgumentException("The transition's state " + t.To + " is not a state.", nameof(transitions));
            if (IndexOfParameter(t.Parameter) < 0) throw new ArgumentException("The transition's parameter " + t.Parameter + " is not a parameter.", nameof(transitions));
        }
        var distinct = new List<AnimationClip>();
        foreach (var s in _states)
        {
            if (!distinct.Contains(s.Clip)) distinct.Add(s.Clip);
        }
        _distinctClips = distinct.ToArray();
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Index of the state an animator enters first, or -1 without states.</summary>
    public int DefaultStateIndex { get; }

    internal override AnimatorController Root => this;

    internal AnimationClip[] DistinctClips => _distinctClips;

    internal AnimatorState[] StateArray => _states;

    internal AnimatorTransition[] TransitionArray => _transitions;

    internal override AnimationClip Resolve(AnimationClip original) => original;

    public int IndexOfState(string name)
    {
        for (int i = 0; i < _states.Length; i++)
        {
            if (_states[i].Name == name) return i;
        }
        return -1;
    }

    public int IndexOfState(int hash)
    {
        for (int i = 0; i < _states.Length; i++)
        {
            if (_states[i].Hash == hash) return i;
        }
        return -1;
    }

    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            if (_parameters[i].Name == name) return i;
        }
        return -1;
    }
}
