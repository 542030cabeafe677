using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>The shape tests: overlap queries on the body layers the camps ask for (triggers counted) into the three scratch buffers.</summary>
public static partial class HitChecker
{
    /// <summary>The six slab directions of a ring, in degrees of yaw.</summary>
    internal const int AnnulusSlabs = 6;
    const float AnnulusSlabStep = 60f;

    public static bool CastBox(Vector3 center, Quaternion rotation, Vector3 size, List<IActor> results, int campMask, int attackerCampType, int attackNodeID)
    {
        int mask = MaskFor(campMask, attackerCampType);
        int count = OverlapBox(center, size / 2f, rotation, Results, mask);
        for (int i = 0; i < count; i++) Accept(Results[i], results, campMask, attackerCampType, attackNodeID);
        return count > 0;
    }

    /// <summary>The rotation is not used.</summary>
    public static bool CastSphere(Vector3 center, Quaternion rotation, float radius, List<IActor> results, int campMask, int attackerCampType, int attackNodeID)
    {
        int mask = MaskFor(campMask, attackerCampType);
        int count = OverlapSphere(center, radius, Results, mask);
        for (int i = 0; i < count; i++) Accept(Results[i], results, campMask, attackerCampType, attackNodeID);
        return count > 0;
    }

    /// <summary>The capsule around the axis cut by its bounding box.</summary>
    public static bool CastCylinder(Vector3 center, Quaternion rotation, float radius, float height, List<IActor> results, int campMask, int attackerCampType, int attackNodeID)
    {
        int mask = MaskFor(campMask, attackerCampType);
        int boxCount = OverlapBox(center, new Vector3(radius, height / 2f, radius), rotation, Results1, mask);
        if (boxCount == 0) return false;
        int count = OverlapAxisCapsule(center, rotation, radius, height, Results, mask);
        if (count == 0) return false;
        int cursor = 0;
        for (int i = 0; i < count; i++)
        {
            if (Holds(Results1, boxCount, ref cursor, Results[i])) Accept(Results[i], results, campMask, attackerCampType, attackNodeID);
        }
        return true;
    }

    /// <summary>
    /// A wedge of full opening angle (degrees) around the local forward axis: the intersection of two half-discs up
    /// to 180 degrees, their union beyond.
    /// </summary>
    public static bool CastSector(Vector3 center, Quaternion rotation, float radius, float height, float angle, List<IActor> results, int campMask, int attackerCampType, int attackNodeID)
    {
        int mask = MaskFor(campMask, attackerCampType);
        int count = OverlapAxisCapsule(center, rotation, radius, height, Results, mask);
        if (count == 0) return false;
        if (angle <= 180f)
        {
            int first = HalfDisc(center, rotation, radius, height, angle / 2f - 90f, Results1, mask);
            if (first == 0) return false;
            int second = HalfDisc(center, rotation, radius, height, 90f - angle / 2f, Results2, mask);
            if (second == 0) return false;
            int c1 = 0, c2 = 0;
            for (int i = 0; i < count; i++)
            {
                var volume = Results[i];
                if (Holds(Results1, first, ref c1, volume) & Holds(Results2, second, ref c2, volume))
                    Accept(volume, results, campMask, attackerCampType, attackNodeID);
            }
            return true;
        }
        int left = HalfDisc(center, rotation, radius, height, (180f - angle) / 2f, Results1, mask);
        int right = HalfDisc(center, rotation, radius, height, (angle - 180f) / 2f, Results2, mask);
        if (left == 0 && right == 0) return false;
        s_acceptedIds.Clear();
        for (int i = 0; i < results.Count; i++) s_acceptedIds.Add(results[i].NodeID);
        int l = 0, r = 0;
        for (int i = 0; i < count; i++)
        {
            var volume = Results[i];
            if (Holds(Results1, left, ref l, volume)) AcceptOnce(volume, results, campMask, attackerCampType, attackNodeID);
            if (Holds(Results2, right, ref r, volume)) AcceptOnce(volume, results, campMask, attackerCampType, attackNodeID);
        }
        return true;
    }

    /// <summary>
    /// The ring between the radii, covered by six slabs through the centre; points inside the inner radius are
    /// never covered. True when any volume lies in the capsule and a slab.
    /// </summary>
    public static bool CastAnnulus(Vector3 center, Quaternion rotation, float innerRadius, float outterRadius, float height, List<IActor> results, int campMask, int attackerCampType, int attackNodeID)
    {
        int mask = MaskFor(campMask, attackerCampType);
        int count = OverlapAxisCapsule(center, rotation, outterRadius, height, Results, mask);
        if (count == 0) return false;
        s_acceptedIds.Clear();
        for (int i = 0; i < results.Count; i++) s_acceptedIds.Add(results[i].NodeID);
        bool ring = false;
        for (int slab = 0; slab < AnnulusSlabs; slab++)
        {
            int found = Slab(center, rotation, innerRadius, outterRadius, height, slab, Results1, mask);
            if (found == 0) continue;
            int cursor = 0;
            for (int i = 0; i < count; i++)
            {
                if (!Holds(Results1, found, ref cursor, Results[i])) continue;
                ring = true;
                AcceptOnce(Results[i], results, campMask, attackerCampType, attackNodeID);
            }
        }
        return ring;
    }

    // ---- queries shared with the ground and wall checks ----

    internal static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] buffer, int mask) =>
        Physics.OverlapBoxNonAlloc(center, halfExtents, buffer, rotation, mask, QueryTriggerInteraction.Collide);

    internal static int OverlapSphere(Vector3 center, float radius, Collider[] buffer, int mask) =>
        Physics.OverlapSphereNonAlloc(center, radius, buffer, mask, QueryTriggerInteraction.Collide);

    /// <summary>The capsule of radius around the local up axis, from -height/2 to height/2.</summary>
    internal static int OverlapAxisCapsule(Vector3 center, Quaternion rotation, float radius, float height, Collider[] buffer, int mask)
    {
        var half = Vector3.Transform(new Vector3(0f, height / 2f, 0f), rotation);
        return Physics.OverlapCapsuleNonAlloc(center - half, center + half, radius, buffer, mask, QueryTriggerInteraction.Collide);
    }

    /// <summary>The box covering, within the capsule, every direction within 90 degrees of yaw.</summary>
    internal static int HalfDisc(Vector3 center, Quaternion rotation, float radius, float height, float yaw, Collider[] buffer, int mask)
    {
        var turned = rotation * Rotations.Euler(0f, yaw, 0f);
        var boxCenter = center + Vector3.Transform(new Vector3(0f, 0f, radius), turned);
        return OverlapBox(boxCenter, new Vector3(radius, height / 2f, radius), turned, buffer, mask);
    }

    /// <summary>Slab i of a ring: turned 60 × i degrees, centred mid-ring.</summary>
    internal static int Slab(Vector3 center, Quaternion rotation, float innerRadius, float outterRadius, float height, int index, Collider[] buffer, int mask)
    {
        float w = (outterRadius - innerRadius) / 2f;
        var turned = rotation * Rotations.Euler(0f, AnnulusSlabStep * index, 0f);
        var slabCenter = center + Vector3.Transform(new Vector3(0f, 0f, innerRadius + w), turned);
        return OverlapBox(slabCenter, new Vector3(outterRadius, height / 2f, w), turned, buffer, mask);
    }

    /// <summary>
    /// Whether the sorted buffer (queries report by ascending id) holds the volume. Callers pass volumes in
    /// ascending id order too, so one cursor walks each buffer once.
    /// </summary>
    static bool Holds(Collider[] buffer, int count, ref int cursor, Collider volume)
    {
        int id = volume.InstanceId;
        while (cursor < count && buffer[cursor].InstanceId < id) cursor++;
        return cursor < count && ReferenceEquals(buffer[cursor], volume);
    }
}
