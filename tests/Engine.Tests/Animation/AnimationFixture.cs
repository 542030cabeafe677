/*
 * Builds the small model and the clips that the animation tests work on. TwoBoneModel supplies the
 * objects that track paths such as "Hip/Leg" lead to from its root, and Clips makes linear clips
 * whose values can be worked out by hand. A test usually puts an animator or a clip list on the
 * root, steps the host and reads the leg's position.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

/// <summary>A two-bone model: "Model" with "Hip" and "Hip/Leg", a mesh on the leg with a shared material.</summary>
internal sealed class TwoBoneModel
{
    public TwoBoneModel(string name = "Model")
    {
        Root = new SceneObject(name);
        Hip = new SceneObject("Hip").Transform;
        Hip.SetParent(Root.Transform, false);
        Leg = new SceneObject("Leg").Transform;
        Leg.SetParent(Hip, false);
        // Only y is offset, so the leg's x rests at 0 until a clip moves it.
        Leg.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Renderer = Leg.SceneObject.AddComponent<MeshRenderer>();
        Renderer.Mesh = PrimitiveMesh.Cube;
        Material = new Material("Skin") { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        Renderer.SharedMaterial = Material;
    }

    public SceneObject Root { get; }
    public Transform Hip { get; }
    public Transform Leg { get; }
    public MeshRenderer Renderer { get; }
    public Material Material { get; }

    public Animator AddAnimator(RuntimeAnimatorController controller)
    {
        var animator = Root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }
}

internal static class Clips
{
    public static AnimationClip Make(string name, float length, bool loop, params (string Path, string Property, Keyframe[] Keys)[] tracks) =>
        new(name, length, loop, tracks.Select(t => new AnimationTrack(t.Path, t.Property, new AnimationCurve(t.Keys, CurveInterpolation.Linear))).ToArray());

    /// <summary>The leg's x position goes 0 to length over the clip.</summary>
    public static AnimationClip Slide(string name, float length, bool loop = true) =>
        Make(name, length, loop, ("Hip/Leg", "localPosition.x", [new(0f, 0f), new(length, length)]));

    /// <summary>
    /// Passes states alone, with no parameters or transitions, so tests using it change state only
    /// through Play.
    /// </summary>
    public static AnimatorController Controller(params AnimatorState[] states) => new("Test", states);
}
