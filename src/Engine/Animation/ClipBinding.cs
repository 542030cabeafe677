/*
 * Plays an animation clip onto a scene hierarchy in two phases. Bind looks up the target of each
 * track once and sorts the tracks into transform groups and single values; Sample then evaluates
 * their curves at a given time and writes the results, transforms first. A target destroyed after
 * binding is skipped, while one added later is only found by a new Bind. Material writes go
 * through one static property block, filled and cleared within each call.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine;

/// <summary>
/// A clip's tracks resolved against one animated root: each track's target found once, transform channels
/// grouped per transform so Euler angles compose once. Sampling writes the pose and allocates nothing.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Gathers up to nine curves of one transform, so position, rotation and scale are each written
    /// once per sample however many channels move.
    /// </summary>
    struct TransformTarget
    {
        public Transform Transform;
        /// <summary>Position x, y, z, Euler x, y, z, scale x, y, z; null where the clip leaves the channel alone.</summary>
        public AnimationCurve?[] Curves;
        /// <summary>
        /// Angles at bind time, used for rotation channels without a curve. Reading them back while
        /// sampling would not do, because a quaternion can convert to a different, equivalent
        /// triple whose angles do not mix with a curve's.
        /// </summary>
        public Vector3 RestEuler;
        public bool Position, Rotation, Scale;
    }

    /// <summary>
    /// One track that drives a single number. Object is kept beside Target because an Active track
    /// switches the scene object, not a component.
    /// </summary>
    struct ValueTarget
    {
        public Component Target;
        public SceneObject Object;
        public AnimatedProperty Property;
        public AnimationCurve Curve;
    }

    /// <summary>
    /// Shared by all bindings to spare an allocation per sample, so no value may stay in it between
    /// calls.
    /// </summary>
    static readonly MaterialPropertyBlock s_block = new();

    readonly TransformTarget[] _transforms;
    readonly ValueTarget[] _values;

    ClipBinding(TransformTarget[] transforms, ValueTarget[] values)
    {
        _transforms = transforms;
        _values = values;
    }

    internal AnimationClip Clip { get; private init; } = null!;

    /// <summary>Resolves clip's tracks below root; a track whose target is missing is reported once through warn and skipped.</summary>
    internal static ClipBinding Bind(AnimationClip clip, SceneObject root, Action<string> warn)
    {
        var transforms = new List<TransformTarget>();
        var values = new List<ValueTarget>();
        foreach (var track in clip.TrackArray)
        {
            var binding = track.Binding;
            var node = root.Transform.Find(track.Path);
            // A missing node and a node without the needed component both end as null, and both
            // lead to the warning below.
            Component? target = node is null ? null : Target(node, binding);
            if (node is null || target is null)
            {
                warn("track '" + track.Path + "' " + track.Property + " of clip " + clip.Name + " has no target");
                continue;
            }
            switch (binding.Kind)
            {
                case AnimatedPropertyKind.LocalPosition:
                case AnimatedPropertyKind.LocalEulerAngles:
                case AnimatedPropertyKind.LocalScale:
                    int at = transforms.FindIndex(t => t.Transform == node);
                    if (at < 0)
                    {
                        // The rest angles are taken here, before this binding has written anything
                        // to the node.
                        transforms.Add(new TransformTarget { Transform = node, Curves = new AnimationCurve?[9], RestEuler = Rotations.ToEuler(node.LocalRotation) });
                        at = transforms.Count - 1;
                    }
                    var group = transforms[at];
                    int block = binding.Kind == AnimatedPropertyKind.LocalPosition ? 0 : binding.Kind == AnimatedPropertyKind.LocalEulerAngles ? 1 : 2;
                    // Scale y is block 2, channel 1, so its curve lands at 2 * 3 + 1 = 7, the slot
                    // SampleTransform reads as c[7]. A second track for the same channel replaces
                    // the first.
                    group.Curves[block * 3 + binding.Channel] = track.Curve;
                    if (block == 0) group.Position = true;
                    else if (block == 1) group.Rotation = true;
                    else group.Scale = true;
                    // The list hands out a copy of the struct, so the flags set above would be
                    // lost without storing it back.
                    transforms[at] = group;
                    break;
                default:
                    // These tracks stay ungrouped and in clip order, so when two drive the same
                    // value the later one wins.
                    values.Add(new ValueTarget { Target = target, Object = node.SceneObject, Property = binding, Curve = track.Curve });
                    break;
            }
        }
        return new ClipBinding(transforms.ToArray(), values.ToArray()) { Clip = clip };
    }

    /// <summary>
    /// Picks the component SampleValue will later cast to for the same kind, so the two switches
    /// must agree. Null means the node cannot take the track.
    /// </summary>
    static Component? Target(Transform node, AnimatedProperty binding) => binding.Kind switch
    {
        AnimatedPropertyKind.LocalPosition or AnimatedPropertyKind.LocalEulerAngles or AnimatedPropertyKind.LocalScale or AnimatedPropertyKind.Active => node,
        AnimatedPropertyKind.MaterialFloat or AnimatedPropertyKind.MaterialColor => node.GetComponent<Renderer>(),
        AnimatedPropertyKind.AnchoredPosition or AnimatedPropertyKind.SizeDelta => node as RectTransform,
        AnimatedPropertyKind.Alpha => node.GetComponent<CanvasGroup>(),
        AnimatedPropertyKind.Color => node.GetComponent<Graphic>(),
        AnimatedPropertyKind.FillAmount => node.GetComponent<Image>(),
        _ => null,
    };

    /// <summary>Writes the pose at clip time.</summary>
    internal void Sample(float time)
    {
        var transforms = _transforms;
        for (int i = 0; i < transforms.Length; i++) SampleTransform(ref transforms[i], time);
        var values = _values;
        for (int i = 0; i < values.Length; i++) SampleValue(in values[i], time);
    }

    static void SampleTransform(ref TransformTarget target, float time)
    {
        var t = target.Transform;
        if (!t.IsAlive) return;
        var c = target.Curves;
        // Channels without a curve keep the transform's current value, so other code can still
        // move them; rotation starts from the stored rest angles instead.
        if (target.Position) t.LocalPosition = Channels(t.LocalPosition, c[0], c[1], c[2], time);
        if (target.Rotation) t.LocalRotation = Rotations.Euler(Channels(target.RestEuler, c[3], c[4], c[5], time));
        if (target.Scale) t.LocalScale = Channels(t.LocalScale, c[6], c[7], c[8], time);
    }

    static Vector3 Channels(Vector3 value, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, float time)
    {
        if (x is not null) value.X = x.Evaluate(time);
        if (y is not null) value.Y = y.Evaluate(time);
        if (z is not null) value.Z = z.Evaluate(time);
        return value;
    }

    /// <summary>
    /// Writes one number. Vectors and colours are read, changed in one channel and written back, so
    /// tracks on the other channels keep their results.
    /// </summary>
    static void SampleValue(in ValueTarget target, float time)
    {
        if (!target.Target.IsAlive) return;
        float v = target.Curve.Evaluate(time);
        var p = target.Property;
        switch (p.Kind)
        {
            case AnimatedPropertyKind.Active:
                // A curve value of exactly 0.5 counts as inactive.
                bool active = v > 0.5f;
                // SetActive is called only on a change, not on every sample.
                if (target.Object.ActiveSelf != active) target.Object.SetActive(active);
                break;
            case AnimatedPropertyKind.MaterialFloat:
            case AnimatedPropertyKind.MaterialColor:
                SampleMaterial((Renderer)target.Target, p, v);
                break;
            case AnimatedPropertyKind.AnchoredPosition:
                var rect = (RectTransform)target.Target;
                rect.AnchoredPosition = With(rect.AnchoredPosition, p.Channel, v);
                break;
            case AnimatedPropertyKind.SizeDelta:
                var sized = (RectTransform)target.Target;
                sized.SizeDelta = With(sized.SizeDelta, p.Channel, v);
                break;
            case AnimatedPropertyKind.Alpha:
                ((CanvasGroup)target.Target).Alpha = v;
                break;
            case AnimatedPropertyKind.Color:
                var graphic = (Graphic)target.Target;
                graphic.Color = With(graphic.Color, p.Channel, v);
                break;
            case AnimatedPropertyKind.FillAmount:
                ((Image)target.Target).FillAmount = v;
                break;
        }
    }

    /// <summary>Writes through the renderer's property block, so the shared material stays as it is.</summary>
    static void SampleMaterial(Renderer renderer, AnimatedProperty p, float v)
    {
        var block = s_block;
        // Starts from the renderer's present overrides, so properties this track does not drive
        // survive the write back.
        renderer.GetPropertyBlock(block);
        if (p.Kind == AnimatedPropertyKind.MaterialFloat)
        {
            block.SetFloat(p.MaterialPropertyId, v);
        }
        else
        {
            // Each colour channel is its own track. Once the red track has stored a colour in the
            // block, the green track finds it here and keeps that red.
            if (!block.Properties.TryGetColor(p.MaterialPropertyId, out var colour))
            {
                // With no override yet, the untouched channels come from the shared material, or
                // from white if it lacks the property.
                colour = renderer.SharedMaterial is { } m && m.Properties.TryGetColor(p.MaterialPropertyId, out var c) ? c : Color.White;
            }
            block.SetColor(p.MaterialPropertyId, With(colour, p.Channel, v));
        }
        renderer.SetPropertyBlock(block);
        block.Clear();
    }

    /// <summary>
    /// Channel 0 is x; any other channel writes y.
    /// </summary>
    static Vector2 With(Vector2 value, int channel, float v)
    {
        if (channel == 0) value.X = v;
        else value.Y = v;
        return value;
    }

    static Color With(Color value, int channel, float v)
    {
        switch (channel)
        {
            case 0: value.R = v; break;
            case 1: value.G = v; break;
            case 2: value.B = v; break;
            default: value.A = v; break;
        }
        return value;
    }
}
