/*
 * Drives bullet-firing and weapon actions through an action machine owned by the hero and checks
 * the bullets, casts, events or error logs that result. A test prepares skills, stick aim or
 * enemies on the shared world, builds a machine with Machine, steps it with Updates and reads the
 * outcome through Fired or the world's own records. Bullet state is static, so the constructor
 * resets it before creating the manager and Dispose resets it again, which keeps bullets from
 * carrying over between tests.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Actions.BulletFiring;

using Tests.Bullets;
using Tests.Combat.Skills;

/// <summary>
/// Bullet actions that read the hero's skill manager: the aimed shot and the lob, the weapon's automatic attack and
/// the sword case. The main camera looks along world +Z, so a stick (x, y) aims at world (x, 0, y).
/// </summary>
public sealed class SkillBulletActionTests : IDisposable
{
    const int Shot = 6401;

    /// <summary>Area 8, inner area 2.5.</summary>
    const int Meteor = 20002;

    readonly SkillWorld world = new SkillWorld().WithHero();
    readonly MachineFixture machines = new();
    readonly BulletMgr bullets;
    readonly Camera camera;
    readonly LogCapture logs = new();

    public SkillBulletActionTests()
    {
        BulletHelper.ResetForTests();
        bullets = new BulletMgr();
        GameLoop.AddChild(null, bullets);
        BulletWorld.Config(Shot, 4, 200);
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Standing off the origin tells a shot measured from the hero apart from one measured from
        // the world origin: with stick (0.5, 0) and area 8 the first lands at X = 9, the second at
        // X = 4.
        world.Hero.Position = new Vector3(5f, 0f, 5f);
    }

    public void Dispose()
    {
        Engine.Object.Destroy(camera.SceneObject);
        GameLoop.RemoveChild(null, bullets);
        BulletHelper.ResetForTests();
        machines.Dispose();
        logs.Dispose();
        world.Dispose();
    }

    List<Bullet> Fired() => bullets.GetBulletsByCasterEntityID(world.Hero.NodeID);

    /// <summary>
    /// The machine starts in "Fire", so the actions run from the first update without a state
    /// change.
    /// </summary>
    ActionMachine Machine(params object[] actions) =>
        machines.Owned(world.Hero, [], MachineFixture.State("Fire", 20, loop: true, actions: actions), MachineFixture.State("Rest", 20, loop: true));

    /// <summary>
    /// A second call continues where the machine stood, which lets a test move the hero or re-enter
    /// a state between updates.
    /// </summary>
    static void Updates(ActionMachine machine, int count)
    {
        for (int i = 0; i < count; i++) machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
    }

    /// <summary>
    /// The landing point is the caster's (5, 0, 5) plus stick times area 8: 0.5 gives X = 5 + 4 =
    /// 9, -0.25 gives Z = 5 - 2 = 3, and a zero stick lands on the caster.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 9f, 5f)]
    [InlineData(0f, -0.25f, 5f, 3f)]
    [InlineData(0f, 0f, 5f, 5f)]
    public void An_aimed_shot_lands_at_the_stick_times_the_skill_area_from_where_the_caster_stood(float x, float y, float atX, float atZ)
    {
        world.Skills.AddSkill(Meteor);
        world.Skills.SetCurSkillOptPercent(x, y);
        var machine = Machine(new Character.PlayBulletBySkillOptConfig { BulletID = Shot, SkillID = Meteor, PlayGapFrame = 2, beginFrame = 0, endFrame = 10 });

        Updates(machine, 1);
        // With a gap of two frames the shots fall in the first and third update, so the hero moves
        // between them. Both must still land round (5, 0, 5), which fails if the action reads the
        // caster's position anew for each shot.
        world.Hero.Position = new Vector3(0f, 0f, 0f);
        Updates(machine, 2);

        var fired = Fired();
        Assert.Equal(2, fired.Count);
        Assert.All(fired, b => Assert.True(Vector3.Distance(new Vector3(atX, 0f, atZ), b.Position) < 1e-3f, "shot at " + b.Position));
        Assert.All(fired, b => Assert.True(Quaternion.Dot(Quaternion.Identity, b.Rotation) > 0.9999f));
    }

    [Fact]
    public void Scattered_aimed_shots_stay_within_the_inner_square_round_the_aimed_point()
    {
        // A fixed seed repeats the same random draws on each run, so the check for differing
        // points cannot pass or fail by chance.
        PureAPI.SeedRandomForTests(11);
        world.Skills.AddSkill(Meteor);
        world.Skills.SetCurSkillOptPercent(0.5f, 0f);

        Updates(Machine(new Character.PlayBulletBySkillOptConfig
        {
            BulletID = Shot, SkillID = Meteor, PlayGapFrame = 1, RandomPosInInnerArea = true, beginFrame = 0, endFrame = 30,
        }), 20);

        var points = Fired().Select(b => b.Position).ToList();
        // The scatter is bounded per axis, not by distance: a corner shot lies about 3.54 from the
        // aimed point and is still valid.
        Assert.All(points, p => Assert.True(MathF.Abs(p.X - 9f) <= 2.5f && MathF.Abs(p.Z - 5f) <= 2.5f, "shot at " + p));
        // Assert.All passes on an empty list, so this count also proves that shots were fired.
        Assert.True(points.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(typeof(Character.PlayBulletBySkillOptConfig))]
    [InlineData(typeof(Character.PlayBulletParabolaConfig))]
    public void A_skill_the_caster_does_not_own_is_logged_once_and_fires_nothing(Type kind)
    {
        // Reflection lets both config types share one test. The fields are found by name, so
        // renaming one in either type makes GetField return null and the test throw here instead
        // of failing to compile.
        var config = (HoldFrames)Activator.CreateInstance(kind)!;
        kind.GetField("BulletID")!.SetValue(config, Shot);
        kind.GetField("SkillID")!.SetValue(config, Meteor);
        kind.GetField("PlayGapFrame")!.SetValue(config, 1);
        config.beginFrame = 0;
        config.endFrame = 10;

        // The skill is deliberately not added. With a gap of one frame, five updates give the
        // action several chances to repeat the error, yet exactly one message is expected.
        Updates(Machine(config), 5);

        Assert.Empty(Fired());
        Assert.Equal([Character.BulletFiring.SkillNotOwnedMessage + Meteor], logs.Messages(LogType.Error));
    }

    /// <summary>
    /// The distance is the stick's length times area 8, so -0.25 gives 2. The yaw is measured from
    /// +Z towards +X, so a stick to the right is 90 and one to the left is -90.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 4f, 90f)]
    [InlineData(0f, 1f, 8f, 0f)]
    [InlineData(-0.25f, 0f, 2f, -90f)]
    public void A_lob_flies_towards_the_aimed_point_carrying_its_distance(float x, float y, float distance, float yaw)
    {
        world.Skills.AddSkill(Meteor);
        world.Skills.SetCurSkillOptPercent(x, y);

        Updates(Machine(new Character.PlayBulletParabolaConfig { BulletID = Shot, SkillID = Meteor, beginFrame = 0, endFrame = 10 }), 1);

        var lob = Assert.Single(Fired());
        Assert.Equal(distance, lob.extraFloat, 3);
        // Unlike the aimed shot, a lob starts at the caster, and only its rotation and extraFloat
        // tell where it will land.
        Assert.True(Vector3.Distance(world.Hero.Position, lob.Position) < 1e-3f);
        var forward = Vector3.Transform(Vector3.UnitZ, lob.Rotation);
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f)), forward) < 1e-3f, "forward " + forward);
    }

    [Fact]
    public void A_lob_without_aim_keeps_the_casters_facing_and_flies_no_distance()
    {
        world.Skills.AddSkill(Meteor);
        // A facing other than the default +Z tells a kept rotation apart from one reset to
        // identity.
        world.Hero.Rotation = Rotations.LookRotation(Vectors.Left);

        Updates(Machine(new Character.PlayBulletParabolaConfig { BulletID = Shot, SkillID = Meteor, beginFrame = 0, endFrame = 10 }), 1);

        var lob = Assert.Single(Fired());
        Assert.Equal(0f, lob.extraFloat);
        Assert.True(Vector3.Distance(Vectors.Left, Vector3.Transform(Vector3.UnitZ, lob.Rotation)) < 1e-3f);
    }

    [Fact]
    public void Scattered_lobs_land_inside_the_inner_circle_round_the_aimed_point()
    {
        PureAPI.SeedRandomForTests(5);
        world.Skills.AddSkill(Meteor);
        world.Skills.SetCurSkillOptPercent(0.5f, 0f);

        Updates(Machine(new Character.PlayBulletParabolaConfig
        {
            BulletID = Shot, SkillID = Meteor, PlayGapFrame = 1, RandomPosInInnerArea = true, beginFrame = 0, endFrame = 30,
        }), 20);

        var aimed = new Vector3(9f, 0f, 5f);
        Assert.All(Fired(), b =>
        {
            // Rebuilds the landing point from start, direction and carried distance, since the
            // bullet itself is still at the caster. The bound is a circle of radius 2.5 here, with
            // a small allowance for rounding.
            var landing = b.Position + Vector3.Transform(Vector3.UnitZ, b.Rotation) * b.extraFloat;
            Assert.True(Vector3.Distance(aimed, landing) <= 2.5f + 1e-3f, "lands at " + landing);
        });
        Assert.True(Fired().Select(b => b.extraFloat).Distinct().Count() > 1);
    }

    /// <summary>The weapon skill 10001 reaches 2.5 m with a 0.6 s cooldown.</summary>
    [Theory]
    [InlineData(2f, true, true)]
    [InlineData(3f, true, false)]
    [InlineData(2f, false, false)]
    public void The_weapon_attack_casts_only_with_an_enemy_in_reach_and_the_cooldown_over(float distance, bool ready, bool casts)
    {
        // The enemy stands straight ahead of the hero at Z = 5: distance 2 puts it at Z = 7,
        // inside the reach of 2.5, and distance 3 puts it outside.
        world.World.Add<Enemy>(5f, 5f + distance);
        // Restarts the cooldown, so the enemy in reach is not enough for a cast.
        if (!ready) world.Skills.ResetSkillCd(10001);

        Updates(Machine(new Character.PlayerWeaponAutoAttackConfig { beginFrame = 0, endFrame = 10 }), 3);

        Assert.Equal(casts, world.Triggers.Contains((EPSTriggerType.AttackCount, 1)));
        Assert.Equal(casts, world.Skills.mWaitCastSkill.ContainsValue(10001));
    }

    [Fact]
    public void The_weapon_attack_without_a_weapon_skill_never_casts()
    {
        world.World.Add<Enemy>(5f, 6f);
        var weapons = world.Skills.mAutoAndWeaponSkills;
        // ToList takes a copy first, because removing skills while walking the live collection
        // could break the loop. With an enemy 1 m away and no cooldown started, the missing weapon
        // skill is the only thing that stops the cast.
        foreach (var skill in weapons.AsList().ToList()) weapons.Remove(skill.skillID);

        Updates(Machine(new Character.PlayerWeaponAutoAttackConfig { beginFrame = 0, endFrame = 10 }), 3);

        Assert.Empty(world.Triggers);
    }

    [Fact]
    public void The_sword_case_sends_five_swords_adds_the_cooldown_at_the_fifth_and_the_sixth_cast_recalls()
    {
        const int skill = 101012;
        var recalls = new List<bool>();
        Action<bool> heard = recalls.Add;
        // The event manager is a shared instance that outlives the test, so the listener is
        // removed in the finally block even when an assertion throws.
        EventMgr.Instance.AddListener(EventDefine.SwordReturn, heard);
        try
        {
            var machine = Machine(new Character.PlaySwordCaseBulletsConfig
            {
                beginFrame = 0, endFrame = 10,
                ConditionSelector = [new Character.PlaySwordCaseBulletsBaseConfig { BulletID = Shot, conditions = [new BulletFlag { pass = true }] }],
            });
            var changes = world.Skills.mSkillCDChangeDict;
            var added = new List<bool>();
            for (int cast = 1; cast <= 6; cast++)
            {
                // The machine's start gives the first cast, and each later cast comes from
                // entering "Fire" again.
                if (cast > 1) machine.ChangeState("Fire", 5, -1, 0f, -1f, true);
                Updates(machine, 1);
                added.Add(changes.TryGetValue(skill, out float extra) && extra == 2f);
            }

            // The extra cooldown of 2 is present only after the fifth cast. The sixth sends no
            // sword, so the bullet and sword counts stay at five while the recall event is heard
            // once.
            Assert.Equal([false, false, false, false, true, false], added);
            Assert.Equal(5, Fired().Count);
            Assert.Equal(5, world.Hero.FireSwordCount);
            Assert.Equal([true], recalls);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.SwordReturn, heard);
        }
    }
}
