/*
 * Runs one dropped item from lying on the ground to being collected. UpdateView picks the test for
 * the frame: TouchTest collects on the spot, while AutoTest picks a collector and lets Fly move
 * the item through the Init, Reverse and Forward phases. Both ways end in Dead, which reports the
 * drop to BattleLogic and has BattleItemMgr take back the view and forget the item. The row must
 * be set first, because an item without one is not updated.
 */
using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// One item on the battle ground: a flat sprite that the hero collects by touch, or that bounces away from its
/// collector and then flies into it. Collection hands the drop to the referee.
/// </summary>
public sealed class BattleItem : IActor, IUpdateView, IReady
{
    public const string PickUpRangeKey = "PickUpRange";
    public const string ItemExpSoundKey = "ItemExpSound";
    const int CollectAuto = 1;
    const int CollectTouch = 2;

    public int ItemID;
    public int OrderID;
    public int Count = 1;
    public ItemState ItemState;
    /// <summary>
    /// Set once a collector is in range and not cleared here, so the flight goes on even if the
    /// collector moves away.
    /// </summary>
    public bool mStartCollecting;
    public Vector3 sourceScale;
    public int effectPlayingID;
    public FlyPhase flyPhase;
    public Vector3 reversePoint;
    public float bounceBackDistance = 3.5f;
    public float forwardAcceleration = 30f;
    public float flySpeed;
    public float pickUpRange = 1f;
    public int autoPickUpRange;
    public bool isPetPickUp;

    /// <summary>The item's row, read before anything else at creation.</summary>
    public CfgBattleItemData? row;

    public void Ready()
    {
        ItemState = ItemState.Waiting;
        flyPhase = FlyPhase.Init;
    }

    public void UpdateView(float deltaTime)
    {
        // While no battle is running, or there is no referee, touch items fly to their collector
        // too. During a battle a CollectType other than 1 or 2 is left lying.
        if (IsDead || row is null) return;
        bool running = BattleLogic.Instance is { isBattling: true };
        if (!running) AutoTest(deltaTime);
        else if (row.CollectType == CollectTouch) TouchTest();
        else if (row.CollectType == CollectAuto) AutoTest(deltaTime);
    }

    void TouchTest()
    {
        // The hero is tested on the ground plane against the row's own distance; the pet below is
        // tested in three dimensions against the battle's PickUpRange attribute.
        if (CharacterMgr.MainPlayer is { } hero && GroundDistanceSquared(hero.Position, Position) <= pickUpRange * pickUpRange)
        {
            Dead();
            return;
        }
        if (BattleItemMgr.Instance?.pickUpPet is { } pet
            && Vector3.Distance(pet.Position, Position) <= BattleDataHelper.GetBattleAttr(PickUpRangeKey, 0d))
            Dead();
    }

    void AutoTest(float deltaTime)
    {
        // The cast cuts off the fraction, so an attribute of 2.9 gives a range of 2 here.
        autoPickUpRange = (int)BattleDataHelper.GetBattleAttr(PickUpRangeKey, 0d);
        // Tested even during a flight, so a hero who comes into range takes over an item flying to
        // the pet. The pet can claim an item only before its flight starts.
        if (CharacterMgr.MainPlayer is { } hero && Vector3.Distance(hero.Position, Position) <= autoPickUpRange)
        {
            mStartCollecting = true;
            ItemState = ItemState.Collecting;
            isPetPickUp = false;
        }
        if (!mStartCollecting && BattleItemMgr.Instance?.pickUpPet is { } pet && Vector3.Distance(pet.Position, Position) <= autoPickUpRange)
        {
            mStartCollecting = true;
            ItemState = ItemState.Collecting;
            isPetPickUp = true;
        }
        Fly(deltaTime);
    }

    /// <summary>The flight toward the collector's centre; collected on reaching it after the bounce.</summary>
    public void Fly(float deltaTime)
    {
        if (!mStartCollecting) return;
        IActor? collector = isPetPickUp ? BattleItemMgr.Instance?.pickUpPet : CharacterMgr.MainPlayer;
        // Without its collector the item waits where it is and resumes when there is one again.
        if (collector is null) return;
        var centre = collector.CenterPosition;
        var position = Position;
        if (flyPhase == FlyPhase.Init)
        {
            flySpeed = GlobalDefine.ItemFlyToCharacterMinSpeed + 2f;
            var away = position - centre;
            // Normalizing a zero vector would give NaN, so an item exactly at the centre gets its
            // own position as turning point.
            var n = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
            // Item at (0, 0.1, 0) and centre (3, 0.1, 4): the direction is (-0.6, 0, -0.8) and the
            // turning point (-2.1, 0.1, -2.8).
            reversePoint = new Vector3(position.X + n.X * bounceBackDistance, position.Y, position.Z + n.Z * bounceBackDistance);
            flyPhase = FlyPhase.Reverse;
        }
        Vector3 target;
        if (flyPhase == FlyPhase.Reverse)
        {
            target = reversePoint;
            // The clamp keeps a long frame from pushing the speed below the minimum it eases down
            // to.
            float t = Math.Clamp(deltaTime, 0f, 1f);
            flySpeed += (GlobalDefine.ItemFlyToCharacterMinSpeed - flySpeed) * t;
        }
        else
        {
            target = centre;
            flySpeed += forwardAcceleration * deltaTime;
        }
        position = MoveTowards(position, target, flySpeed * deltaTime);
        Position = position;
        if (transform is { } view) view.Position = position;
        // The limit is compared with a squared distance: a value of 0.25 would mean half a unit.
        // Reaching the turning point only switches to Forward; reaching the collector after that
        // collects.
        if (GroundDistanceSquared(target, position) < GlobalDefine.ItemCollectDistance)
        {
            if (flyPhase == FlyPhase.Forward) Dead();
            else flyPhase = FlyPhase.Forward;
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        // Lands exactly on the target when the step covers the distance, so there is no overshoot:
        // over 10 units a step of 3 moves 3 and a step of 12 moves 10.
        var delta = to - from;
        float length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }

    static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X;
        float z = a.Z - b.Z;
        return x * x + z * z;
    }

    /// <summary>Collects the item: the referee applies it, the view goes back to its pool and the sound plays.</summary>
    public override void Dead()
    {
        // Keeps an item from being counted twice.
        if (IsDead) return;
        base.Dead();
        BattleLogic.Instance?.PickUpItem(new DropItem(ItemID, Count, Position));
        var mgr = BattleItemMgr.Instance;
        // Must come before RemoveSceneObject, while the item still refers to its view.
        mgr?.RecycleItemGo(sceneObject);
        RemoveSceneObject();
        mgr?.DestroyItem(this);
        var sound = CfgReader.CfgGlobalData is null ? null : CfgReader.GetGlobalData_Value(ItemExpSoundKey);
        if (!string.IsNullOrEmpty(sound)) AudioManager.Instance?.PlaySound(sound);
    }
}
