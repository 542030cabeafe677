using Engine;

/// <summary>
/// The hero's model player: "Fly" states while the hero flies, and the wing animators (found under the global
/// data's wing paths) mirroring the body's state without the prefix.
/// </summary>
public class AnimationPlayPlayer : AnimationPlay
{
    public const string FlyPrefix = "Fly";
    public const string WingFrontKey = "WingTransformFront";
    public const string WingBackKey = "WingTransformBack";

    public List<AnimationItem> wingFAnimationList = new();
    public List<AnimationItem> wingBAnimationList = new();
    public AnimatorOverrideController? wingFAnimatorOverrideController;
    public AnimatorOverrideController? wingBAnimatorOverrideController;
    public Animator? wingFAnimator;
    public Animator? wingBAnimator;
    public bool isInited;

    // Names made once, so a play allocates nothing.
    readonly Dictionary<string, string> mFlyNames = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> mWingNames = new(StringComparer.Ordinal);

    /// <summary>True when the name is longer than the prefix and begins with it.</summary>
    public static bool CheckIsFlyAnim(string name) => name.Length > FlyPrefix.Length && name.StartsWith(FlyPrefix, StringComparison.Ordinal);

    public override void PlayAnim(string name) => PlayAnim(name, CharacterMgr.MainPlayer is { isFlying: true });

    /// <summary>Plays the body's state ("Fly" + name while the hero flies) and the same side's wing state.</summary>
    internal void PlayAnim(string name, bool heroFlying)
    {
        if (!isInited) TryInitWings();
        string state = heroFlying && !CheckIsFlyAnim(name) ? FlyName(name) : name;
        lastPlayName = state;
        if (VisibleAnimator is { } body && Alive(body)) body.Play(state);
        var wing = isTwoSide && showBack ? wingBAnimator : wingFAnimator;
        if (Alive(wing)) wing.Play(WingName(state));
    }

    /// <summary>Sets the wings up once both wing animators exist; tried again on every play until then.</summary>
    void TryInitWings()
    {
        var front = WingAnimator(WingFrontKey);
        var back = WingAnimator(WingBackKey);
        if (front is null || back is null) return;
        wingFAnimator = front;
        wingBAnimator = back;
        wingFAnimatorOverrideController = InitAnimatorOverrideController(front, wingFAnimationList, true);
        wingBAnimatorOverrideController = InitAnimatorOverrideController(back, wingBAnimationList, false);
        front.UpdateMode = AnimatorUpdateMode.Normal;
        back.CullingMode = AnimatorCullingMode.CullCompletely;
        isInited = true;
    }

    Animator? WingAnimator(string key)
    {
        string? path = CfgReader.CfgGlobalData is null ? null : CfgReader.GetGlobalData_Value(key);
        if (string.IsNullOrEmpty(path) || Transform.Find(path) is not { } root) return null;
        return root.SceneObject.GetComponentInChildren<Animator>(true);
    }

    string FlyName(string name)
    {
        if (!mFlyNames.TryGetValue(name, out var fly))
        {
            fly = FlyPrefix + name;
            mFlyNames[name] = fly;
        }
        return fly;
    }

    string WingName(string state)
    {
        if (!CheckIsFlyAnim(state)) return state;
        if (!mWingNames.TryGetValue(state, out var wing))
        {
            wing = state[FlyPrefix.Length..];
            mWingNames[state] = wing;
        }
        return wing;
    }
}
