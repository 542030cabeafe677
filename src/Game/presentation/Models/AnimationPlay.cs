using Engine;

/// <summary>
/// Plays named states on a character's model under "Rep/Model": its first child's animator is the front side, a
/// second child makes the model two-sided (the back side, shown instead of the front). Each instance overrides
/// the shared controller's clips by name from its own lists and remembers the front clips' lengths.
/// </summary>
public class AnimationPlay : Component
{
    public const string ModelPath = "Rep/Model";

    public List<AnimationItem> frontAnimationList = new();
    public List<AnimationItem> backAnimationList = new();
    public Animator? frontAnimator;
    public Animator? backAnimator;
    public AnimatorOverrideController? frontAnimatorOverrideController;
    public AnimatorOverrideController? backAnimatorOverrideController;
    public readonly Dictionary<string, float> animationTimeDict = new(StringComparer.Ordinal);
    public bool isTwoSide;
    public bool showBack;
    public string lastPlayName = string.Empty;

    /// <summary>The animator of the side shown; null when the model has none.</summary>
    protected Animator? VisibleAnimator => isTwoSide && showBack ? backAnimator : frontAnimator;

    protected override void Awake()
    {
        var model = Transform.Find(ModelPath);
        if (model is null || model.ChildCount == 0)
        {
            Log.Warning("AnimationPlay: " + SceneObject.Name + " has no model under " + ModelPath);
            return;
        }
        frontAnimator = model.GetChild(0).SceneObject.GetComponent<Animator>();
        if (model.ChildCount > 1)
        {
            backAnimator = model.GetChild(1).SceneObject.GetComponent<Animator>();
            isTwoSide = true;
            showBack = true;
            ShowBack(false);
        }
        if (frontAnimator is null) Log.Warning("AnimationPlay: the model of " + SceneObject.Name + " has no animator");
    }

    protected override void Start() => SetUpAnimators();

    /// <summary>The override controllers and the front animator's modes; a state played before this goes on afterwards.</summary>
    protected void SetUpAnimators()
    {
        if (Alive(frontAnimator))
        {
            frontAnimatorOverrideController = InitAnimatorOverrideController(frontAnimator, frontAnimationList, true);
            frontAnimator.UpdateMode = AnimatorUpdateMode.Normal;
            frontAnimator.CullingMode = AnimatorCullingMode.CullCompletely;
        }
        if (Alive(backAnimator)) backAnimatorOverrideController = InitAnimatorOverrideController(backAnimator, backAnimationList, false);
        // A new controller restarts the animator in its default state.
        if (lastPlayName.Length > 0) PlayAnim(lastPlayName);
    }

    /// <summary>Plays a state on the side shown and remembers it.</summary>
    public virtual void PlayAnim(string name)
    {
        lastPlayName = name;
        if (VisibleAnimator is { } animator && Alive(animator)) animator.Play(name);
    }

    /// <summary>Shows the back (true) or the front of a two-sided model; the side shown goes on with the last state.</summary>
    public void ShowBack(bool value)
    {
        if (!isTwoSide || showBack == value) return;
        showBack = value;
        if (Alive(backAnimator)) backAnimator.SceneObject.SetActive(value);
        if (Alive(frontAnimator)) frontAnimator.SceneObject.SetActive(!value);
        if (lastPlayName.Length > 0) PlayAnim(lastPlayName);
    }

    /// <summary>True when the first front entry of that name has a clip.</summary>
    public bool HasAnimation(string name) => FindAnimationClip(frontAnimationList, name) is not null;

    /// <summary>True when the side shown is in the named state now; false without a live animator.</summary>
    public bool IsPlayingAnimation(string name)
    {
        var animator = VisibleAnimator;
        return Alive(animator) && animator.GetCurrentAnimatorStateInfo(0).IsName(name);
    }

    /// <summary>The length of the state's front replacement clip, or 1 when none was recorded.</summary>
    public float GetAnimationTime(string name) => animationTimeDict.TryGetValue(name, out float time) ? time : 1f;

    /// <summary>
    /// Puts a new override controller over the animator's controller: every clip is replaced by the list's clip of
    /// its name, when there is one; with updateTime the replacements' lengths are recorded.
    /// </summary>
    public AnimatorOverrideController? InitAnimatorOverrideController(Animator animator, List<AnimationItem>? animationList, bool updateTime)
    {
        if (animator.RuntimeAnimatorController is not { } controller) return null;
        var overrideController = new AnimatorOverrideController(controller);
        animator.RuntimeAnimatorController = overrideController;
        var overrides = new List<KeyValuePair<AnimationClip, AnimationClip?>>(overrideController.OverridesCount);
        overrideController.GetOverrides(overrides);
        for (int i = 0; i < overrides.Count; i++)
        {
            var original = overrides[i].Key;
            var clip = FindAnimationClip(animationList, original.Name);
            overrides[i] = new(original, clip);
            if (updateTime && Alive(clip)) animationTimeDict[original.Name] = clip.Length;
        }
        overrideController.ApplyOverrides(overrides);
        return overrideController;
    }

    /// <summary>The clip of the first entry of that name, or null.</summary>
    public static AnimationClip? FindAnimationClip(List<AnimationItem>? animationList, string name)
    {
        if (animationList is null) return null;
        for (int i = 0; i < animationList.Count; i++)
        {
            var item = animationList[i];
            if (item is not null && item.name == name) return item.clip;
        }
        return null;
    }
}
