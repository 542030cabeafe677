namespace Engine;

/// <summary>
/// A controller's states with some clips replaced, one replacement per original clip name; states keep
/// their names and speeds, and their lengths become the replacements'. Made per animator instance.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly AnimatorController _root;
    readonly RuntimeAnimatorController _controller;
    readonly AnimationClip?[] _overrides;

    public AnimatorOverrideController(RuntimeAnimatorController controller)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _root = controller.Root;
        _overrides = new AnimationClip?[_root.DistinctClips.Length];
        // Over another override, start from its replacements.
        for (int i = 0; i < _overrides.Length; i++)
        {
            var original = _root.DistinctClips[i];
            var current = controller.Resolve(original);
            if (current != original) _overrides[i] = current;
        }
        Name = controller.Name;
    }

    /// <summary>The controller this one was made over.</summary>
    public RuntimeAnimatorController RuntimeAnimatorController => _controller;

    public int OverridesCount => _overrides.Length;

    internal override AnimatorController Root => _root;

    /// <summary>Raised after an override changed, so animators rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>The replacement of the original clip named name (null: none or no such clip); setting it replaces that clip.</summary>
    public AnimationClip? this[string originalName]
    {
        get
        {
            int i = IndexOfOriginal(originalName);
            return i < 0 ? null : _overrides[i];
        }
        set
        {
            int i = IndexOfOriginal(originalName);
            if (i < 0) return;
            _overrides[i] = value;
            Version++;
        }
    }

    /// <summary>The replacement of an original clip (null: none); setting it replaces that clip.</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get
        {
            int i = Array.IndexOf(_root.DistinctClips, original);
            return i < 0 ? null : _overrides[i];
        }
        set
        {
            int i = Array.IndexOf(_root.DistinctClips, original);
            if (i < 0) return;
            _overrides[i] = value;
            Version++;
        }
    }

    /// <summary>Fills overrides with (original, replacement or null) for every original clip, in state order.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        overrides.Clear();
        var originals = _root.DistinctClips;
        for (int i = 0; i < originals.Length; i++) overrides.Add(new(originals[i], _overrides[i]));
    }

    /// <summary>Sets the replacement of every original clip in the list; originals not in the controller are skipped.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        foreach (var (original, replacement) in overrides)
        {
            int i = Array.IndexOf(_root.DistinctClips, original);
            if (i >= 0) _overrides[i] = replacement;
        }
        Version++;
    }

    internal override AnimationClip Resolve(AnimationClip original)
    {
        int i = Array.IndexOf(_root.DistinctClips, original);
        return i >= 0 && _overrides[i] is { } replacement ? replacement : original;
    }

    int IndexOfOriginal(string name)
    {
        var originals = _root.DistinctClips;
        for (int i = 0; i < originals.Length; i++)
        {
            if (originals[i].Name == name) return i;
        }
        return -1;
    }
}
