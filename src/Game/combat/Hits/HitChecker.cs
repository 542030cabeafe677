using System.Numerics;
using Engine;
using Engine.Mathematics;
using Orvel.AM;
using Orvel.AM.Ranges;

/// <summary>
/// Turns attack range shapes into the actors whose body volumes (layer "BodyRange", the enemy camp's on
/// "EnemyBodyRange") they touch. Static and not
/// re-entrant: one set of scratch buffers serves every caller, and results hold only until the next call.
/// </summary>
public static partial class HitChecker
{
    public const int BufferSize = 300;

    // Result buffers of one query, one set per thread: hosts on other threads query at the same time.
    [ThreadStatic] static Collider[]? t_results;
    [ThreadStatic] static Collider[]? t_results1;
    [ThreadStatic] static Collider[]? t_results2;
    [ThreadStatic] static List<CurveBox>? t_trailCurveBoxes;
    [ThreadStatic] static List<IActor>? t_tempHits;

    public static Collider[] Results => t_results ??= new Collider[BufferSize];
    public static Collider[] Results1 => t_results1 ??= new Collider[BufferSize];
    public static Collider[] Results2 => t_results2 ??= new Collider[BufferSize];
    public static List<CurveBox> TrailCurveBoxes => t_trailCurveBoxes ??= [];
    public static readonly int BodyRangeMask;

    /// <summary>The layer of the enemy camp's hit volumes: an attack that cannot accept an enemy never reads them.</summary>
    public static readonly int EnemyBodyRangeMask;
    public static readonly int GroundWallMask;
    public static readonly int MachineMask;
    public static readonly LayerMask AllGroundLayers;
    public static readonly LayerMask OnlyGroundLayer;
    public static readonly LayerMask NoGroundLayers;
    public static List<IActor> tempHits => t_tempHits ??= [];

    /// <summary>Node ids already in the caller's result list, kept beside it so each append is one lookup.</summary>
    [ThreadStatic] static HashSet<int>? t_resultIds;
    static HashSet<int> s_resultIds => t_resultIds ??= [];

    /// <summary>Node ids already accepted by the shape test that is running.</summary>
    [ThreadStatic] static HashSet<int>? t_acceptedIds;
    static HashSet<int> s_acceptedIds => t_acceptedIds ??= [];

    [ThreadStatic] static List<RangeConfig>? t_curveRanges;

    static List<RangeConfig> s_curveRanges => t_curveRanges ??= [];

    static HitChecker()
    {
        BodyRangeMask = LayerMask.GetMask("BodyRange");
        EnemyBodyRangeMask = LayerMask.GetMask("EnemyBodyRange");
        GroundWallMask = LayerMask.GetMask("Ground", "Wall");
        MachineMask = LayerMask.GetMask("Machine");
        AllGroundLayers = new LayerMask(LayerMask.GetMask("Ground", "Wall", "Machine", "Trap"));
        OnlyGroundLayer = new LayerMask(LayerMask.GetMask("Ground"));
        NoGroundLayers = new LayerMask(LayerMask.GetMask("Wall", "Machine", "Trap"));
    }

    /// <summary>The battle's end: the scratch buffers let go of the colliders and actors they last held.</summary>
    public static void ReleaseScratch()
    {
        Array.Clear(Results);
        Array.Clear(Results1);
        Array.Clear(Results2);
        tempHits.Clear();
        TrailCurveBoxes.Clear();
        s_resultIds.Clear();
        s_acceptedIds.Clear();
    }

    /// <summary>
    /// Tests every shape in order and appends the node id of each accepted actor that result does not hold yet
    /// (result is not cleared). True when any shape test answered true, whether or not an actor was accepted.
    /// </summary>
    public static bool CastAttackRanges(Vector3 pos, Quaternion rotation, List<RangeConfig> ranges, HitCheckExParam exParams,
        List<int> result, int campMask, int attackCampType, int attackNodeID)
    {
        // The thread's scratch read once: each read of a thread-static costs a look-up.
        var resultIds = s_resultIds;
        var hits = tempHits;
        resultIds.Clear();
        for (int i = 0; i < result.Count; i++) resultIds.Add(result[i]);
        bool any = false;
        for (int i = 0; i < ranges.Count; i++)
        {
            hits.Clear();
            var shape = ranges[i].value;
            if (shape is null) continue;
            any |= CastShape(shape, pos, rotation, exParams, campMask, attackCampType, attackNodeID);
            for (int h = 0; h < hits.Count; h++)
            {
                int id = hits[h].NodeID;
                if (resultIds.Add(id)) result.Add(id);
            }
            hits.Clear();
        }
        return any;
    }

    /// <summary>One box per trail box (offset from pos, its size and Euler angles), then the list form.</summary>
    public static bool CastAttackRanges(Vector3 pos, Quaternion rotation, List<CurveBox> curves, HitCheckExParam exParams,
        List<int> result, int campMask, int attackCampType, int attackNodeID)
    {
        // The wrappers are kept between calls; only their boxes go back to the pool.
        while (s_curveRanges.Count < curves.Count) s_curveRanges.Add(new RangeConfig());
        while (s_curveRanges.Count > curves.Count) s_curveRanges.RemoveAt(s_curveRanges.Count - 1);
        for (int i = 0; i < curves.Count; i++)
        {
            var box = BoxItem.mPool.Allocate();
            box.offset = curves[i].center - pos;
            box.size = curves[i].size;
            box.rotation = Rotations.ToEuler(curves[i].rotation);
            s_curveRanges[i].value = box;
        }
        bool any = CastAttackRanges(pos, rotation, s_curveRanges, exParams, result, campMask, attackCampType, attackNodeID);
        for (int i = 0; i < s_curveRanges.Count; i++) s_curveRanges[i].Reset();
        return any;
    }

    /// <summary>Places and scales one shape from the attacker's pose and runs its test into <see cref="tempHits"/>; flat shapes test nothing.</summary>
    static bool CastShape(IItem shape, Vector3 pos, Quaternion rotation, HitCheckExParam ex, int campMask, int campType, int nodeID)
    {
        switch (shape)
        {
            case BoxItem box:
                return CastBox(Center(pos, rotation, ex, box.offset), rotation * Rotations.Euler(box.rotation), ex.Length(box.size),
                    tempHits, campMask, campType, nodeID);
            case SphereItem sphere:
                return CastSphere(Center(pos, rotation, ex, sphere.offset), rotation, ex.Length(sphere.radius), tempHits, campMask, campType, nodeID);
            case CylinderItem cylinder:
                return CastCylinder(Center(pos, rotation, ex, cylinder.offset), rotation * Rotations.Euler(cylinder.rotation),
                    ex.Length(cylinder.radius), ex.Length(cylinder.height), tempHits, campMask, campType, nodeID);
            case SectorItem sector:
                return CastSector(Center(pos, rotation, ex, sector.offset), rotation * Rotations.Euler(sector.rotation),
                    ex.Length(sector.radius), ex.Length(sector.height), sector.angle, tempHits, campMask, campType, nodeID);
            case AnnulusItem annulus:
                return CastAnnulus(Center(pos, rotation, ex, annulus.offset), rotation * Rotations.Euler(annulus.rotation),
                    ex.Length(annulus.innerRadius), ex.Length(annulus.outterRadius), ex.Length(annulus.height), tempHits, campMask, campType, nodeID);
            default:
                return false;
        }
    }

    internal static Vector3 Center(Vector3 pos, Quaternion rotation, HitCheckExParam ex, Vector3 offset) =>
        pos + Vector3.Transform(ex.Shift(offset), rotation);

    /// <summary>
    /// The camp filter: bullets never pass, other actors that are not characters do; an unselectable character never does;
    /// otherwise itself through Self, its own camp through Teammate, the other camps through Enemy.
    /// </summary>
    public static bool OnFilter(IActor? actor, int campMask, int attackerCampType, int attackNodeID)
    {
        if (actor is null) return true;
        if (actor is not ICharacter character) return actor is not Bullets.Bullet;
        if (character.Status.GetStatus(StatusHash.Unselectable)) return false;
        if ((campMask & (int)CampMask.Self) != 0 && character.NodeID == attackNodeID) return true;
        if ((campMask & (int)CampMask.Teammate) != 0 && character.NodeID != attackNodeID
            && CampHelper.HasCampType(attackerCampType, character.CampType)) return true;
        return (campMask & (int)CampMask.Enemy) != 0 && CampHelper.HasCampType(CampHelper.GetNot(attackerCampType), character.CampType);
    }

    /// <summary>
    /// The body layers a test asks: "BodyRange" always (the player's camp and actors that are not characters), the
    /// enemy camp's layer only when <see cref="OnFilter"/> could accept a character of exactly that camp.
    /// </summary>
    public static int MaskFor(int campMask, int attackerCampType)
    {
        const int enemy = (int)CampType.Enemy;
        bool enemies = ((campMask & (int)CampMask.Enemy) != 0 && CampHelper.HasCampType(CampHelper.GetNot(attackerCampType), enemy))
            || ((campMask & (int)(CampMask.Self | CampMask.Teammate)) != 0 && CampHelper.HasCampType(attackerCampType, enemy));
        return enemies ? BodyRangeMask | EnemyBodyRangeMask : BodyRangeMask;
    }

    /// <summary>The hit-volume layer of a character of the camp: the enemy camp's own, else "BodyRange".</summary>
    public static int BodyLayerOf(int campType) => campType == (int)CampType.Enemy ? EnemyBodyLayer : BodyLayer;

    static readonly int BodyLayer = LayerMask.NameToLayer("BodyRange");
    static readonly int EnemyBodyLayer = LayerMask.NameToLayer("EnemyBodyRange");

    /// <summary>The common step of every test: a tagged volume whose actor exists and passes the filter is appended.</summary>
    static void Accept(Collider volume, List<IActor> results, int campMask, int campType, int nodeID)
    {
        if (ActorOf(volume) is { } actor && OnFilter(actor, campMask, campType, nodeID)) results.Add(actor);
    }

    /// <summary>Appends the volume's actor unless this test already accepted it.</summary>
    static void AcceptOnce(Collider volume, List<IActor> results, int campMask, int campType, int nodeID)
    {
        if (ActorOf(volume) is { } actor && !s_acceptedIds.Contains(actor.NodeID) && OnFilter(actor, campMask, campType, nodeID))
        {
            s_acceptedIds.Add(actor.NodeID);
            results.Add(actor);
        }
    }

    static IActor? ActorOf(Collider volume) =>
        volume.GetComponent<ColliderData>() is { } tag ? Game.GetNode<IActor>(tag.NodeID) : null;
}
