/*
 * Tests bullets that act as zones: they hand out buffs, teleport enemies or end other bullets
 * inside a sphere. ZoneConfig gives a config its lasting shape, Place creates the bullet, and Scan
 * steps until the zone has looked for targets once, so the buff tests count scans instead of
 * steps. The buff manager and the battle referee sit in static state, which Dispose clears before
 * the world goes. Buffs are told apart by holder, id and the zone they came from.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Buffs;
using Engine;
using Engine.UI;

namespace Game.Tests.Bullets;

public sealed class ZoneTests : IDisposable
{
    const int ZoneA = 5101;
    const int ZoneB = 5102;
    const int Shot = 5103;
    const int EnterBuff = 79001, StayBuff = 79002, ExitBuff = 79003, FriendEnterBuff = 79004, EnterBuffB = 79005, ExitBuffB = 79006;
    const int EnterGroup = 79101, StayGroup = 79102, ExitGroup = 79103, FriendEnterGroup = 79104, EnterGroupB = 79105, ExitGroupB = 79106;

    readonly BulletWorld world = new();
    readonly BuffMgr buffs = new();
    readonly Player hero;

    public ZoneTests()
    {
        GameLoop.AddChild(null, buffs);
        // The two arrays are paired by index, so a buff and its group must keep the same place in
        // both.
        int[] rows = [EnterBuff, StayBuff, ExitBuff, FriendEnterBuff, EnterBuffB, ExitBuffB];
        int[] groups = [EnterGroup, StayGroup, ExitGroup, FriendEnterGroup, EnterGroupB, ExitGroupB];
        for (int i = 0; i < rows.Length; i++)
        {
            // Each group holds a single buff, so finding that buff shows which group was given.
            // The duration of 100 outlasts the tests, so a buff that disappears was removed and
            // did not run out.
            Combat.BuffWorld.Buff(rows[i], [], duration: 100f);
            CfgReader.CfgBuffGroup!.Data[groups[i]] = new CfgBuffGroupData { BuffGroupID = groups[i], Buffs = [rows[i]] };
        }
        hero = world.Add<Player>(0f, 0f);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, buffs);
        BattleLogic.SetForTests(null);
        world.Dispose();
    }

    /// <summary>A config whose frames all keep a sphere of the radius as their attack shape.</summary>
    static void ZoneConfig(int id, float radius, params object[] actions)
    {
        var config = BulletWorld.Config(id, 4, 900, false, actions);
        config.frames[0].attackRanges = BulletWorld.Sphere(radius);
        // Only frame 0 owns the shape. The later frames keep it through this flag, so a scan finds
        // it whichever frame it falls on.
        for (int i = 1; i < config.frames.Count; i++) config.frames[i].stayAttackRange = true;
    }

    /// <summary>
    /// A given caster replaces only the node id in the first argument; the second stays the hero.
    /// </summary>
    Bullet Place(int id, Vector3 at, ICharacter? caster = null)
    {
        var bullet = world.Mgr.CreateBullet((caster ?? hero).NodeID, hero, id, Vector3.Zero, false, 0, at, Quaternion.Identity)!;
        world.Join();
        return bullet;
    }

    static TriggerAddBuffConfig Plain(float stay) => new()
    {
        EnterFriendBuffGroupID = FriendEnterGroup,
        EnterEnemeyBuffGroupID = EnterGroup,
        StayTime = stay,
        StayEnemeyBuffGroupID = StayGroup,
        ExitEnemeyBuffGroupID = ExitGroup,
    };

    /// <summary>
    /// Builds the plain or the condition form with the same groups and times, so one set of
    /// expected results serves both.
    /// </summary>
    static object ZoneAction(bool conditionForm, float stay, bool removeAtExit = true)
    {
        if (!conditionForm)
        {
            var plain = Plain(stay);
            plain.IsExitRemoveBuff = removeAtExit;
            return plain;
        }
        return new TriggerAddBuffConditionConfig
        {
            IsExitRemoveBuff = removeAtExit,
            ConditionSelector =
            [
                new TriggerAddBuffConditionBaseConfig
                {
                    EnterFriendBuffGroupID = FriendEnterGroup,
                    EnterEnemeyBuffGroupID = EnterGroup,
                    StayTime = stay,
                    StayEnemeyBuffGroupID = StayGroup,
                    ExitEnemeyBuffGroupID = ExitGroup,
                },
            ],
        };
    }

    /// <summary>
    /// Both forms keep their state in this type on the first action node. It is null until the
    /// action has entered, so callers go through Scan first.
    /// </summary>
    static TriggerAddBuff.Data ZoneData(Bullet zone) => (TriggerAddBuff.Data)zone.ActionNodes![0].data!;

    /// <summary>Steps until the zone's timer drops, that is until it has scanned once.</summary>
    void Scan(params Bullet[] zones)
    {
        // The first step lets the action enter and create its data, without which there is no
        // timer to read.
        if (zones[0].ActionNodes![0].data is null) world.Step();
        for (int i = 0; i < 30; i++)
        {
            // The timer grows between scans and falls back when one runs, so a drop marks a
            // finished scan. Only the first zone is watched; zones passed with it are expected to
            // keep the same rhythm.
            float before = ZoneData(zones[0]).mUpdateTimer;
            world.Step();
            if (ZoneData(zones[0]).mUpdateTimer < before) return;
        }
        Assert.Fail("no scan in 30 steps");
    }

    /// <summary>
    /// A negative source id accepts a buff from any source. Buffs marked as destroyed are skipped,
    /// as the manager may still list them.
    /// </summary>
    bool Has(ICharacter holder, int buffID, int sourceID = -1) =>
        buffs.GetBuffs(holder.NodeID, buffID).Any(b => !b.IsDestroy && (sourceID < 0 || b.SourceNodeID == sourceID));

    /// <summary>
    /// The clock reads 0 at scan 1 and grows by 1/30 a scan. An interval of 0.1 is three of those,
    /// so the stay group comes at scans 4 and 7, and an interval of 0 never gives it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, new[] { 4, 7 })]
    [InlineData(true, 0.1f, new[] { 4, 7 })]
    [InlineData(false, 0f, new int[0])]
    public void A_zone_gives_the_enter_group_then_the_stay_group_each_interval_of_a_clock_that_grows_a_step_per_scan(bool conditionForm, float stay, int[] stayScans)
    {
        var enemy = world.Add<Enemy>(0f, 1f);
        ZoneConfig(ZoneA, 2f, ZoneAction(conditionForm, stay));
        var zone = Place(ZoneA, Vector3.Zero);

        var seen = new List<int>();
        int granted = 0;
        for (int scan = 1; scan <= 7; scan++)
        {
            Scan(zone);
            var record = ZoneData(zone).stayCharacter[enemy.NodeID]!;
            Assert.Equal((scan - 1) / 30f, record.StayTime, 4);
            // A trigger count that rose since the previous scan means the stay group was given in
            // this one.
            if (record.TriggerCount > granted) seen.Add(scan);
            granted = record.TriggerCount;
        }

        Assert.Equal(stayScans, seen);
        Assert.Equal(stayScans.Length > 0, Has(enemy, StayBuff, zone.NodeID));
        // The caster stands inside too: the friend group for it, the enemy group for the enemy.
        Assert.True(Has(enemy, EnterBuff, zone.NodeID));
        Assert.False(Has(enemy, FriendEnterBuff));
        Assert.True(Has(hero, FriendEnterBuff, zone.NodeID));
        Assert.False(Has(hero, EnterBuff));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("unselectable")]
    public void Leaving_one_zone_removes_only_its_buffs_and_gives_its_exit_group(string how)
    {
        // At Z = 1.5 the enemy is 1.5 from both centres, 0 and 3, and so inside both spheres of
        // radius 2. Moving to 4.5 takes it out of the first and keeps it 1.5 from the second,
        // while being unselectable takes it out of both.
        var enemy = world.Add<Enemy>(0f, 1.5f);
        ZoneConfig(ZoneA, 2f, Plain(0f));
        ZoneConfig(ZoneB, 2f, new TriggerAddBuffConfig { EnterEnemeyBuffGroupID = EnterGroupB, ExitEnemeyBuffGroupID = ExitGroupB });
        var a = Place(ZoneA, Vector3.Zero);
        var b = Place(ZoneB, new Vector3(0f, 0f, 3f));
        Scan(a, b);
        Assert.True(Has(enemy, EnterBuff, a.NodeID) && Has(enemy, EnterBuffB, b.NodeID));

        if (how == "moved") enemy.SetPosition(new Vector3(0f, 0f, 4.5f));
        else enemy.Status.AddStatus(StatusHash.Unselectable, false);
        Scan(a, b);

        bool leftB = how == "unselectable";
        Assert.False(Has(enemy, EnterBuff));
        Assert.True(Has(enemy, ExitBuff, a.NodeID));
        Assert.Equal(!leftB, Has(enemy, EnterBuffB, b.NodeID));
        Assert.Equal(leftB, Has(enemy, ExitBuffB, b.NodeID));
        Assert.Equal(leftB ? 0 : 1, ZoneData(b).stayCharacter.Count(r => r.Key == enemy.NodeID));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void When_the_zone_ends_its_buffs_go_only_if_it_removes_them_at_exit(bool conditionForm, bool removeAtExit)
    {
        var enemy = world.Add<Enemy>(0f, 1f);
        ZoneConfig(ZoneA, 2f, ZoneAction(conditionForm, 0f, removeAtExit));
        var zone = Place(ZoneA, Vector3.Zero);
        Scan(zone);

        zone.DestroyBullet();
        world.Steps(2);

        Assert.Null(world.Mgr.GetBullet(zone.NodeID));
        // The flag governs both effects: when set, the enter buff goes and the exit buff comes;
        // when clear, the enter buff stays and no exit buff is given.
        Assert.Equal(!removeAtExit, Has(enemy, EnterBuff));
        Assert.Equal(removeAtExit, Has(enemy, ExitBuff));
    }

    /// <summary>The battle's referee (made now when the battle has none yet) with spawn points read from scene data.</summary>
    void Referee()
    {
        world.Join();
        var scene = new MachineData();
        scene.FixedBornDatas[3] = new TransformData { Position = new Vector3(8f, 0f, 20f) };
        scene.RandomBornDatas[2] = new TransformData { Position = new Vector3(0f, 0f, 18f) };
        var referee = BattleLogic.Instance ?? new BattleLogic();
        BattleLogic.SetForTests(referee);
        // The scene data has to be in place before LoadEnemyOrder, which reads the spawn points
        // from it.
        referee.mSceneMachineData = scene;
        referee.LoadEnemyOrder();
    }

    /// <summary>
    /// Point 3 exists only as fixed and point 2 only as random. Asking for fixed 2, or for the
    /// undefined mode 0, finds nothing: the enemy stays at (0, 1) and the error names the mode and
    /// id.
    /// </summary>
    [Theory]
    [InlineData(BornMode.Fixed, 3, 8f, 20f, null)]
    [InlineData(BornMode.Random, 2, 0f, 18f, null)]
    [InlineData(BornMode.Fixed, 2, 0f, 1f, "Fixed ID:2")]
    [InlineData((BornMode)0, 3, 0f, 1f, "0 ID:3")]
    public void A_teleport_sends_enemies_to_the_referees_spawn_point_and_without_one_moves_nobody(BornMode type, int id, float x, float z, string? error)
    {
        Referee();
        var enemy = world.Add<Enemy>(0f, 1f);
        var mate = world.Add<Player>(1f, 0f);
        ZoneConfig(ZoneA, 2f, new TriggerTeleportConfig { ReturnPointType = type, ReturnPointID = id });
        Place(ZoneA, Vector3.Zero);

        world.Steps(2);

        Assert.Equal(new Vector3(x, 0f, z), enemy.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), mate.Position);
        Assert.Equal(new Vector3(0f, 0f, 0f), hero.Position);
        var errors = world.Logs.Messages(LogType.Error).Where(m => m.StartsWith(TriggerTeleport.NoReturnPointMessage)).ToList();
        // Compares the whole list, so a failed lookup must log exactly one error and a good one
        // none.
        Assert.Equal(error is null ? [] : [TriggerTeleport.NoReturnPointMessage + error], errors);
    }

    [Fact]
    public void A_counted_trap_sends_five_enemies_back_then_its_caster_dies_and_the_label_returns()
    {
        Referee();
        var trap = world.Add<Follower>(-3f, 0f);
        // The label is found by these names below the trap's transform, so both the names and the
        // nesting matter.
        var parent = new SceneObject(TriggerTeleport.LabelParentName);
        parent.Transform.SetParent(trap.transform, false);
        var label = new SceneObject(TriggerTeleport.LabelName);
        label.Transform.SetParent(parent.Transform, false);
        var text = label.AddComponent<RichText>();
        var labelHome = label.Transform.Position;
        // The six enemies stand from X = -0.75 to 0.75 at Z = 1, at most 1.25 from the centre of a
        // sphere of radius 3. All are in reach, so only the use count of 5 can leave one behind.
        var enemies = Enumerable.Range(0, 6).Select(i => world.Add<Enemy>(i * 0.3f - 0.75f, 1f)).ToList();
        ZoneConfig(ZoneA, 3f, new TriggerTeleportConfig { ReturnPointType = BornMode.Fixed, ReturnPointID = 3, UseCount = 5 });
        var bullet = Place(ZoneA, Vector3.Zero, trap);

        world.Step();

        Assert.Equal(5, enemies.Count(e => e.Position == new Vector3(8f, 0f, 20f)));
        Assert.True(trap.IsDead);
        Assert.Null(world.Mgr.GetBullet(bullet.NodeID));
        Assert.Equal("0", text.Text);
        Assert.Equal(labelHome, label.Transform.Position);
    }

    /// <summary>
    /// The limit is exclusive: a bullet 1.9 away ends and one 2.0 away survives. The last row is
    /// well inside but shares the hero's camp, so it is spared.
    /// </summary>
    [Theory]
    [InlineData(1.9f, (int)CampType.Enemy, true)]
    [InlineData(2.0f, (int)CampType.Enemy, false)]
    [InlineData(1.0f, (int)CampType.Player, false)]
    public void A_sweep_ends_other_camps_bullets_closer_than_its_range(float distance, int shooterCamp, bool ended)
    {
        // The shooter stands far off, so the result depends on where its bullet is and not on
        // where it stands itself.
        var shooter = world.Combat.Add<Enemy>(10f, 10f, shooterCamp);
        BulletWorld.Config(Shot, 4, 900);
        ZoneConfig(ZoneA, 1f, new DestroyBulletInRangeConfig());
        var shot = world.Mgr.CreateBullet(shooter.NodeID, shooter, Shot, Vector3.Zero, false, 0, new Vector3(distance, 0f, 0f), Quaternion.Identity)!;
        var sweep = Place(ZoneA, Vector3.Zero);

        world.Steps(2);

        Assert.Equal(ended, shot.IsForceDestroy || world.Mgr.GetBullet(shot.NodeID) is null);
        // The sweep lies at the centre of its own range and must not end itself.
        Assert.False(sweep.IsForceDestroy);
    }
}
