/*
 * Tells whether a list of range shapes overlaps the ground and wall layers or any extra layers the
 * caller names. CastRanges stops at the first touching shape, while CastShape scales and places
 * each one and picks the cast for its kind. Boxes and spheres need one query; the other shapes
 * combine several. The queries write into per-thread buffers, but only their counts are used.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Orvel.AM;
using Orvel.AM.Ranges;

/// <summary>
/// Whether range shapes touch the level's ground or walls. Only presence is asked, so sub-queries are not
/// intersected volume by volume. Shares <see cref="HitChecker.Results"/> with the hit tests; not re-entrant.
/// </summary>
public static class WallGroundCheck
{
    public const int BufferSize = 20;

    /// <summary>
    /// A ThreadStatic initialiser would run on one thread only, so each thread creates its buffers
    /// on first use.
    /// </summary>
    [ThreadStatic] static Collider[]? t_results;

    public static Collider[] Results => t_results ??= new Collider[BufferSize];
    [ThreadStatic] static Collider[]? t_results1;
    public static Collider[] Results1 => t_results1 ??= new Collider[BufferSize];
    [ThreadStatic] static Collider[]? t_results2;
    public static Collider[] Results2 => t_results2 ??= new Collider[BufferSize];

    public static bool CastRanges(Vector3 pos, Quaternion rotation, List<RangeConfig> ranges, HitCheckExParam exParams) =>
        CastRanges(pos, rotation, ranges, exParams, 0);

    /// <summary>True at the first shape touching mask or the ground and walls.</summary>
    public static bool CastRanges(Vector3 pos, Quaternion rotation, List<RangeConfig> ranges, HitCheckExParam exParams, int mask)
    {
        // The ground and wall layers are added to the caller's mask, so 0 means those layers
        // alone.
        mask |= HitChecker.GroundWallMask;
        for (int i = 0; i < ranges.Count; i++)
        {
            // A range without a shape is skipped, and an empty list ends in false.
            if (ranges[i].value is { } shape && CastShape(shape, pos, rotation, exParams, mask)) return true;
        }
        return false;
    }

    static bool CastShape(IItem shape, Vector3 pos, Quaternion rotation, HitCheckExParam ex, int mask)
    {
        switch (shape)
        {
            case BoxItem box:
                // Euler angles are summed here, whereas the cylinder, sector and annulus multiply
                // quaternions. CastBox turns the offset by the summed yaw, so the box's own yaw
                // moves its centre too: 90 plus 30 turns it by 120.
                return CastBox(pos, Rotations.Euler(box.rotation + Rotations.ToEuler(rotation)), ex.Shift(box.offset), ex.Length(box.size), mask);
            case SphereItem sphere:
                return CastSphere(pos, rotation, ex.Shift(sphere.offset), ex.Length(sphere.radius), mask);
            case CylinderItem cylinder:
                return CastCylinder(HitChecker.Center(pos, rotation, ex, cylinder.offset), rotation * Rotations.Euler(cylinder.rotation),
                    ex.Length(cylinder.radius), ex.Length(cylinder.height), mask);
            case SectorItem sector:
                return CastSector(HitChecker.Center(pos, rotation, ex, sector.offset), rotation * Rotations.Euler(sector.rotation),
                    ex.Length(sector.radius), ex.Length(sector.height), sector.angle, mask);
            case AnnulusItem annulus:
                return CastAnnulus(HitChecker.Center(pos, rotation, ex, annulus.offset), rotation * Rotations.Euler(annulus.rotation),
                    ex.Length(annulus.innerRadius), ex.Length(annulus.outterRadius), ex.Length(annulus.height), mask);
            default:
                return false;
        }
    }

    /// <summary>The box at position + offset turned about the vertical through position by the rotation's yaw only.</summary>
    public static bool CastBox(Vector3 position, Quaternion rotation, Vector3 offset, Vector3 size, int mask) =>
        HitChecker.OverlapBox(YawTurned(position, rotation, offset), size / 2f, rotation, HitChecker.Results, mask) > 0;

    public static bool CastSphere(Vector3 position, Quaternion rotation, Vector3 offset, float radius, int mask) =>
        HitChecker.OverlapSphere(YawTurned(position, rotation, offset), radius, HitChecker.Results, mask) > 0;

    public static bool CastCylinder(Vector3 center, Quaternion rotation, float radius, float height, int mask)
    {
        // The query takes half extents, so only the height is halved: radius 2 and height 3 give a
        // 4 by 3 by 4 box.
        if (HitChecker.OverlapBox(center, new Vector3(radius, height / 2f, radius), rotation, Results1, mask) == 0) return false;
        return HitChecker.OverlapAxisCapsule(center, rotation, radius, height, Results, mask) > 0;
    }

    public static bool CastSector(Vector3 center, Quaternion rotation, float radius, float height, float angle, int mask)
    {
        // The whole disc is tested first, so a miss skips the half-disc queries.
        if (HitChecker.OverlapAxisCapsule(center, rotation, radius, height, Results, mask) == 0) return false;
        if (angle <= 180f)
        {
            // Up to 180 degrees the sector is the overlap of two half discs, so both must be
            // touched. An angle of 90 turns them by -45 and 45, which share a 90 degree wedge.
            return HitChecker.HalfDisc(center, rotation, radius, height, angle / 2f - 90f, Results1, mask) > 0
                && HitChecker.HalfDisc(center, rotation, radius, height, 90f - angle / 2f, Results2, mask) > 0;
        }
        // Above 180 degrees the sector is the union, so either half is enough. An angle of 270
        // again gives -45 and 45, which together cover 270 degrees.
        return HitChecker.HalfDisc(center, rotation, radius, height, (180f - angle) / 2f, Results1, mask) > 0
            | HitChecker.HalfDisc(center, rotation, radius, height, (angle - 180f) / 2f, Results2, mask) > 0;
    }

    public static bool CastAnnulus(Vector3 center, Quaternion rotation, float innerRadius, float outterRadius, float height, int mask)
    {
        if (HitChecker.OverlapAxisCapsule(center, rotation, outterRadius, height, Results, mask) == 0) return false;
        for (int slab = 0; slab < HitChecker.AnnulusSlabs; slab++)
        {
            // The ring is tested slab by slab, and one touched slab settles it. The outer test
            // above ignores the inner radius, so it cannot answer alone.
            if (HitChecker.Slab(center, rotation, innerRadius, outterRadius, height, slab, Results1, mask) > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Pitch and roll do not move the centre; a purely vertical offset stays directly above or
    /// below position.
    /// </summary>
    static Vector3 YawTurned(Vector3 position, Quaternion rotation, Vector3 offset) =>
        OmbrelAPI.RotateRound(position + offset, position, Vectors.Up, Rotations.ToEuler(rotation).Y);
}
