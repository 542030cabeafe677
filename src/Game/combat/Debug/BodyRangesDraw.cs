/*
 * Draws the ranges of one bound actor every frame so they can be compared with what the hit test
 * uses. Init stores up to three views of that actor (range source, pose, scales), and LateUpdate
 * then draws the attack ranges followed by the body ranges through one shared routine. Ranges,
 * pose and scales are read afresh on each draw, so the overlay follows the actor. Until Init binds
 * a range source, and again after Reset, drawing does nothing.
 */
using System.Numerics;
using Engine;
using Engine.Debug;
using Engine.Mathematics;
using Orvel;
using Orvel.AM;
using Orvel.AM.Ranges;

/// <summary>
/// A development overlay of an actor's current ranges: attack shapes in red, placed and sized exactly as the hit
/// test places them, and body boxes and spheres in blue, scaled by the body scale.
/// </summary>
public sealed class BodyRangesDraw : Component
{
    public IGetRanges? mGetRanges;
    public ITransform? mTransform;
    public IRangeExParams? mRangeExParams;

    /// <summary>For a character: its pose and scales, and the ranges of its action machine; for a bullet: its own; nothing for other actors.</summary>
    public void Init(IActor entity)
    {
        if (entity is Bullets.Bullet bullet)
        {
            mTransform = bullet;
            mRangeExParams = bullet;
            mGetRanges = bullet;
            return;
        }
        // Any other actor leaves here with the fields untouched, so an earlier binding stays until
        // Reset.
        if (entity is not ICharacter character) return;
        mTransform = character;
        mRangeExParams = character;
        // Null when there is no action machine or it exposes no ranges; DrawGizmos then returns at
        // once. The machine is captured here, so a later replacement needs another Init.
        mGetRanges = character.actionMachineComponent?.ActionMachine as IGetRanges;
    }

    public void Reset()
    {
        mGetRanges = null;
        mTransform = null;
        mRangeExParams = null;
    }

    protected override void LateUpdate() => DrawGizmos();

    public void DrawGizmos()
    {
        if (mGetRanges is not { } source) return;
        try
        {
            var ex = mRangeExParams;
            var attack = new HitCheckExParam(ex?.AttackRangeOffset ?? Vector3.Zero, ex?.AttackRangeScale ?? 1f, ex?.BodyScale ?? 1f);
            Draw(source.GetAttackRanges(), attack, Color.Red, bodyOnly: false);
            // Body shapes take neither the attack offset nor the attack scale. With
            // AttackRangeScale 2 and BodyScale 1.5, an attack length of 1 is drawn as 3 and a body
            // length of 1 as 1.5.
            var body = new HitCheckExParam(Vector3.Zero, 1f, ex?.BodyScale ?? 1f);
            Draw(source.GetBodyRanges(), body, Color.Blue, bodyOnly: true);
        }
        catch (RuntimeException e)
        {
            Log.Error(e.Message);
        }
    }

    void Draw(List<RangeConfig>? ranges, HitCheckExParam ex, Color color, bool bodyOnly)
    {
        if (ranges is not { Count: > 0 } || mTransform is not { } pose) return;
        var drawer = DrawUtility.G;
        drawer.PushColor(color);
        var pos = pose.Position;
        var rotation = pose.Rotation;
        for (int i = 0; i < ranges.Count; i++)
        {
            // A shape without a matching case, including a cylinder, sector or annulus when
            // bodyOnly is set, is skipped silently.
            switch (ranges[i].value)
            {
                case BoxItem box:
                    // The box's own Euler turn applies to its orientation only; the last argument
                    // is the actor's plain rotation, which places the offset.
                    drawer.DrawBox(ex.Length(box.size), Pose(pos, rotation * Rotations.Euler(box.rotation), ex, box.offset, rotation));
                    break;
                case SphereItem sphere:
                    drawer.DrawSphere(ex.Length(sphere.radius), Pose(pos, rotation, ex, sphere.offset, rotation));
                    break;
                case CylinderItem cylinder when !bodyOnly:
                    drawer.DrawCylinder(ex.Length(cylinder.height), ex.Length(cylinder.radius),
                        Pose(pos, rotation * Rotations.Euler(cylinder.rotation), ex, cylinder.offset, rotation));
                    break;
                case SectorItem sector when !bodyOnly:
                    drawer.DrawArc3D(ex.Length(sector.radius), ex.Length(sector.height), sector.angle,
                        Pose(pos, rotation * Rotations.Euler(sector.rotation), ex, sector.offset, rotation));
                    break;
                case AnnulusItem annulus when !bodyOnly:
                    drawer.DrawAnnulus(ex.Length(annulus.innerRadius), ex.Length(annulus.outterRadius), ex.Length(annulus.height),
                        Pose(pos, rotation * Rotations.Euler(annulus.rotation), ex, annulus.offset, rotation));
                    break;
            }
        }
        drawer.PopColor();
    }

    /// <summary>
    /// Row-vector order: rotation comes first and translation second, so the shape turns about its
    /// own centre. Swapping the factors would swing it around the world origin.
    /// </summary>
    static Matrix4x4 Pose(Vector3 pos, Quaternion shapeRotation, HitCheckExParam ex, Vector3 offset, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(shapeRotation) * Matrix4x4.CreateTranslation(HitChecker.Center(pos, rotation, ex, offset));
}
