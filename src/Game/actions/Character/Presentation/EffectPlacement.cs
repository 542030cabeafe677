using System.Numerics;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Character;

/// <summary>Where and how large an effect row plays on a caster: extra offset and scale, and a ground point when one was asked for and found.</summary>
public readonly struct EffectPlacement
{
    /// <summary>Length of the downward ray that finds the ground.</summary>
    public const float GroundRayLength = 100f;

    public readonly Vector3 offset;
    public readonly float scale;

    /// <summary>None: the emitter anchors the effect on the caster's body part.</summary>
    public readonly Vector3? position;

    public EffectPlacement(Vector3 offset, float scale, Vector3? position)
    {
        this.offset = offset;
        this.scale = scale;
        this.position = position;
    }

    static int s_groundMask = -1;

    static int GroundMask => s_groundMask >= 0 ? s_groundMask : s_groundMask = LayerMask.GetMask("Ground");

    /// <summary>
    /// The first entry of extras whose conditions pass sets the offset (caster's attack-range offset) and the scale
    /// (its attack-range scale); a row that does not follow the view multiplies both by the caster's body scale.
    /// On the ground, the row's offset is turned by the caster's rotation unless told otherwise.
    /// </summary>
    public static EffectPlacement Of(ActionNode node, ICharacter caster, CfgPlayEffectData row, List<PlayEffectExConditionAttribute>? extras,
        bool onGround, bool turnGroundOffset)
    {
        Vector3 offset = Vector3.Zero;
        float scale = 1f;
        if (extras is not null)
        {
            for (int i = 0; i < extras.Count; i++)
            {
                var extra = extras[i];
                if (extra is null || !Condition.Checker(extra.conditions, node)) continue;
                if (extra.IsFollowAtkRangeScale) offset = caster.AttackRangeOffset;
                if (extra.IsFollowAtkRangeOffset) scale = caster.AttackRangeScale;
                break;
            }
        }
        if (!row.IsFollowView)
        {
            offset *= caster.BodyScale;
            scale *= caster.BodyScale;
        }
        Vector3? position = null;
        if (onGround && Physics.Raycast(caster.Position, Vectors.Down, out var hit, GroundRayLength, GroundMask))
        {
            Vector3 rowOffset = RowOffset(row);
            if (turnGroundOffset) rowOffset = Vector3.Transform(rowOffset, caster.Rotation);
            position = new Vector3(caster.Position.X, hit.Point.Y, caster.Position.Z) + rowOffset;
        }
        return new EffectPlacement(offset, scale, position);
    }

    static Vector3 RowOffset(CfgPlayEffectData row) => row.Offset is { Count: >= 3 } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero;
}
