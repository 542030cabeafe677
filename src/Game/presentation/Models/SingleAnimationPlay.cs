/*
 * Awake caches the animator of the model's first child, and Start wraps its controller in an
 * override controller that maps each clip to animationClip, so that clip must be assigned before
 * Start runs.
 */
using Engine;

/// <summary>Makes a model under "Rep/Model" play one clip whatever state its controller is in.</summary>
public class SingleAnimationPlay : Component
{
    public AnimationClip? animationClip;
    public Animator? animator;
    public AnimatorOverrideController? animatorOverrideController;

    protected override void Awake()
    {
        var model = Transform.Find(AnimationPlay.ModelPath);
        if (model is null || model.ChildCount == 0)
        {
            Log.Warning("SingleAnimationPlay: " + SceneObject.Name + " has no model under " + AnimationPlay.ModelPath);
            return;
        }
        animator = model.GetChild(0).SceneObject.GetComponent<Animator>();
        if (animator is null) Log.Warning("SingleAnimationPlay: the model of " + SceneObject.Name + " has no animator");
    }

    protected override void Start()
    {
        // Covers the early return and the missing component in Awake, which leave animator null,
        // as well as an animator destroyed since.
        if (!Alive(animator) || animator.RuntimeAnimatorController is not { } controller) return;
        var overrideController = new AnimatorOverrideController(controller);
        var overrides = new List<KeyValuePair<AnimationClip, AnimationClip?>>(overrideController.OverridesCount);
        overrideController.GetOverrides(overrides);
        // The keys stay, as they name the clips being replaced; with three clips in the
        // controller, all three pairs end up pointing at animationClip.
        for (int i = 0; i < overrides.Count; i++) overrides[i] = new(overrides[i].Key, animationClip);
        overrideController.ApplyOverrides(overrides);
        animator.RuntimeAnimatorController = overrideController;
        animatorOverrideController = overrideController;
        animator.UpdateMode = AnimatorUpdateMode.Normal;
    }
}
