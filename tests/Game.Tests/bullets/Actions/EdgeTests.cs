/*
 * Checks what bullets do at walls and screen edges, and the effects they set off elsewhere: camera
 * shakes, growth of the view and buffs on hit characters. Fly builds the straight-flying bullet of
 * the wall tests; the others write a configuration and create the bullet themselves. In each case
 * the configuration comes before CreateBullet, and Join before the first step. HealthProbe serves
 * as a buff checker whose recorded health tells whether it ran before or after the damage. Shake
 * state and the buff manager live outside the bullet world, so they are cleared in Dispose or in a
 * finally block.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Buffs;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Bullets;

/// <summary>Records the hit character's health when the checker runs, and answers as told.</summary>
public sealed class HealthProbe : Character.Conditions.IItem
{
    public bool pass = true;
    public readonly List<float> seen = [];

    /// <summary>
    /// Only the character overload records. If the checker were asked through a node overload, seen
    /// would stay empty and the test's Assert.Single would fail.
    /// </summary>
    public bool Execute(ActionNode node) => pass;

    public bool Execute(ICharacter character)
    {
        seen.Add(character.Attr[AttrHash.HPCur]);
        return pass;
    }

    public bool Execute(BulletActionNode node) => pass;
}

public sealed class EdgeTests : IDisposable
{
    const int Id = 5201;
    const int Child = 5202;
    const int HitBuff = 79011;
    const int HitGroup = 79111;

    readonly BulletWorld world = new();
    readonly Player hero;

    public EdgeTests()
    {
        // The hero stands 20 behind the origin, clear of the walls at 3 and -3 and of the hit
        // spheres; bullets are given their own start points.
        hero = world.Add<Player>(0f, -20f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
    }

    public void Dispose()
    {
        // The shaker is remembered statically, so it is dropped after each test, passed or failed,
        // and does not reach the next one.
        CameraShaker.ForgetForTests();
        world.Dispose();
    }

    /// <summary>
    /// The box reaches from -1 up to top: for a top of 2 its centre is at 0.5 and its height 3. It
    /// is 0.5 deep, so a wall at z 3 has its near face at 2.75.
    /// </summary>
    static void Wall(float z, float top = 2f) =>
        Characters.Movement.MovementWorld.AddBox("Wall", new Vector3(0f, (top - 1f) / 2f, z), new Vector3(20f, top + 1f, 0.5f), "Wall");

    /// <summary>A bullet at the point facing +z, moving 0.5 a tick, with the actions after its track.</summary>
    Bullet Fly(Vector3 at, int frames, params object[] actions)
    {
        var config = BulletWorld.Config(Id, frames, 300, false, [new TrackLineConfig { Speed = 15f }, .. actions]);
        // Later frames are flagged to stay on the ranges before them, so a test can give a body
        // shape to frame 0 alone.
        for (int i = 1; i < frames; i++) config.frames[i].stayBodyRange = config.frames[i].stayAttackRange = true;
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, at, Quaternion.Identity)!;
        world.Join();
        return bullet;
    }

    bool Ended(Bullet bullet) => bullet.IsForceDestroy || world.Mgr.GetBullet(bullet.NodeID) is null;

    /// <summary>
    /// A count of 3 gives three new headings and ends on the fourth contact; a count of 0 ends on
    /// the first contact with no new heading.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 1f)]
    [InlineData(3, 0f, 3f)]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 30f, 1f)]
    public void A_wall_bounce_reflects_within_its_spread_until_the_contact_after_the_last_bounce_ends_it(int count, float spread, float height)
    {
        // Walls 2 high; a bullet at height 3 flies over them, yet the ray from its ground point finds them.
        Wall(3f);
        Wall(-3f);
        var bullet = Fly(new Vector3(0f, height, 0f), 4, new BulletBonuceConditionConfig
        {
            ConditionSelector = [new BulletBonuceBaseConfig { BonuceCount = count, BonuceAngleOffset = spread }],
        });

        var headings = new List<Vector3>();
        var heading = bullet.Forward;
        for (int i = 0; i < 120 && !Ended(bullet); i++)
        {
            world.Step();
            // Leaves before the heading is compared, so a turn made in the step that ends the
            // bullet would not count as a bounce.
            if (Ended(bullet)) break;
            // The track flies straight, so a changed heading marks a bounce.
            if (Vector3.Distance(bullet.Forward, heading) > 1e-4f) headings.Add(bullet.Forward);
            heading = bullet.Forward;
        }

        Assert.True(Ended(bullet));
        Assert.Equal(count, headings.Count);
        // Each new heading lies within the spread of the old one mirrored in the wall, on it when there is no spread.
        var previous = Vector3.UnitZ;
        foreach (var h in headings)
        {
            // Both walls face along z, so a mirrored heading only changes the sign of its z.
            var mirror = new Vector3(previous.X, previous.Y, -previous.Z);
            // Rounding can lift the dot product of two unit vectors just above 1, where Acos gives
            // NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(h, mirror), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, spread + 0.01f);
            previous = h;
        }
        // Without this check a bounce that ignored its spread would pass, since an exact mirror is
        // also within 30 degrees.
        if (spread > 0f) Assert.Contains(headings, h => MathF.Abs(h.X) > 1e-3f);
    }

    /// <summary>
    /// The edges lie at 10 and -10, and the normal points back inside. At (12, 12) with the right
    /// edge bounced off last, that edge is skipped and the top one answers with (0, 0, -1). At x
    /// -12 the same last normal blocks nothing, because the left edge's normal is the opposite one.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(-12f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 12f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -12f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(12f, 0f, -1f, 0f, 0f, 0f, 0f)]
    [InlineData(12f, 12f, -1f, 0f, 0f, 0f, -1f)]
    [InlineData(-12f, 0f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void A_screen_edge_reflects_unless_it_was_the_last_edge_bounced_off(float x, float z, float lastX, float lastZ, float nx, float ny, float nz)
    {
        var rt = new Vector3(10f, 0f, 10f);
        var lb = new Vector3(-10f, 0f, -10f);

        bool bounced = BulletBonuceScreen.EdgeNormal(new Vector3(x, 0f, z), rt, lb, new Vector3(lastX, 0f, lastZ), out var n);

        Assert.Equal(new Vector3(nx, ny, nz), n);
        // The result is true exactly when a normal was found; a point inside the edges gives false
        // and a zero normal.
        Assert.Equal(n != Vector3.Zero, bounced);
    }

    [Fact]
    public void A_screen_bounce_needs_a_caster_and_its_next_edge_after_the_last_bounce_ends_the_bullet()
    {
        // Without a camera both corners are the origin: a bullet at (1, 1, 1) is beyond the right and the top edges.
        var east = Rotations.LookRotation(Vector3.UnitX);
        BulletWorld.Config(Id, 4, 300, false, new TrackLineConfig { Speed = 15f }, new BulletBonuceScreenConfig { BonuceCount = 1, BonuceAngleOffset = 0f });
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, new Vector3(1f, 1f, 1f), east)!;
        // Same hero object, but caster id 0: this bullet lies beyond the same edges and still
        // flies on east through both steps.
        var orphan = world.Mgr.CreateBullet(0, hero, Id, Vector3.Zero, false, 0, new Vector3(1f, 1f, 1f), east)!;
        world.Join();

        world.Step();
        Assert.Equal(-1f, bullet.Forward.X, 4);
        Assert.False(Ended(bullet));
        // Still right of the right edge, which it bounced off last; the top edge is the second contact.
        world.Step();
        Assert.True(Ended(bullet));
        Assert.Equal(1f, orphan.Forward.X, 4);
        Assert.False(Ended(orphan));
    }

    [Fact]
    public void A_bullet_driven_into_a_wall_fires_its_wall_children_then_sits_on_the_surface_and_ends()
    {
        Wall(3f);
        BulletWorld.Config(Child, 4, 300);
        var bullet = Fly(new Vector3(0f, 1f, 0f), 4, new BulletWallGroundCheckConfig(), new PlayBulletConditionConfig
        {
            ConditionSelector = [new PlayBulletConditionBaseConfig { BulletID = Child, TriggerTiming = TriggerTiming.HitWallGround, compareType = CompareType.EqualOrGreater }],
        });
        // The small body sphere is set on the bullet's own data after creation and before the
        // first step, so the wall check has a shape from the start.
        world.Mgr.GetBullet(bullet.NodeID)!.GetBulletData()!.frames[0].bodyRanges = BulletWorld.Sphere(0.1f);

        var path = new List<Vector3>();
        // At 0.5 a step the wall is entered on the sixth step, so eight are enough.
        for (int i = 0; i < 8 && !Ended(bullet); i++)
        {
            world.Step();
            path.Add(bullet.Position);
        }

        Assert.True(Ended(bullet));
        // 2.5 is short of the wall face at 2.75; 3.0 is inside, so the last step's ray puts it back on the face.
        Assert.Equal(new Vector3(0f, 1f, 2.5f), path[^2]);
        Assert.Equal(2.75f, path[^1].Z, 3);
        var children = world.Mgr.mBulletList!.AsList().Where(b => b.BulletConfigID == Child).ToList();
        // The child appears at 3.0, the point inside the wall, which shows it was fired before the
        // bullet was set back to 2.75.
        Assert.Equal(3f, Assert.Single(children).Position.Z, 3);
    }

    /// <summary>
    /// Five delay frames make 0.16 s. A world step is 1/30 s, so four steps reach 0.133 s, too
    /// early, and seven reach 0.233 s, well past it. With no delay the kick is there after the
    /// first step.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(5, 4, 7)]
    public void An_impulse_kick_waits_its_delay_frames_of_0_032_s(int delayFrames, int stepsBefore, int stepsAfter)
    {
        var rig = new SceneObject("Impulse");
        var source = rig.AddComponent<ImpulseSource>();
        var shaker = rig.AddComponent<CameraShaker>();
        var kick = new Vector3(0.3f, 0.4f, 0.5f);
        var config = BulletWorld.Config(Id, 4, 300, false, new BulletCameraShakeConfig { ImpulseVelocity = kick, DelayFrames = delayFrames });
        world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity);
        world.Join();

        world.Steps(stepsBefore);
        // Equal step counts mark the case without delay, where the kick must already be set;
        // otherwise it must still be missing here.
        Assert.Equal(stepsBefore == stepsAfter, source.DefaultVelocity == kick);
        world.Steps(stepsAfter - stepsBefore);

        Assert.Equal(kick, source.DefaultVelocity);
        Assert.Equal(0.2f, source.ImpulseDuration);
        // An impulse goes through the source alone and leaves the shaker's own switch off.
        Assert.False(shaker.CanShake);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0f, false)]
    public void A_noise_shake_opens_with_the_action_unless_it_has_no_strength(float strength, bool shaking)
    {
        // The shake manager is static, so it is reset before the test as well as after it,
        // whatever ran earlier.
        CameraShakeMgr.ResetForTests();
        try
        {
            var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            main.SceneObject.AddComponent<VirtualCameraDriver>();
            var noise = new SceneObject("Virtual").AddComponent<VirtualCamera>().SceneObject.AddComponent<CameraNoise>();
            noise.Profile = new NoiseProfile { PositionY = [new NoiseOctave { Frequency = 1f, Amplitude = 0.2f }] };
            // Starting from 0 lets the end value tell the cases apart: 3 must have been written by
            // the shake, while 0 means that none was opened.
            noise.AmplitudeGain = 0f;
            BulletWorld.Config(Id, 4, 300, false, new CameraShakeConfig { FrameCnt = 30, Strength = strength, Frequency = 2f });
            world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity);
            world.Join();

            // Three steps are well inside the shake's 30 frames, so it is still running when it is
            // read.
            world.Steps(3);

            Assert.Equal(shaking ? strength : 0f, noise.AmplitudeGain);
            Assert.Equal(shaking, CameraShakeMgr.Instance!.IsShaking);
        }
        finally
        {
            CameraShakeMgr.ResetForTests();
        }
    }

    /// <summary>
    /// The growth is added, not multiplied: 1 + 30 * 0.05 is 2.5, whereas growing by 5 % of the
    /// current size would give about 4.3.
    /// </summary>
    [Fact]
    public void Growth_of_0_05_a_tick_takes_a_unit_view_to_2_5_in_30_ticks_and_leaves_the_hit_shapes()
    {
        var config = BulletWorld.Config(Id, 4, 300, false, new ScaleBulletSizeConfig { ScaleValPerFrame = 0.05f });
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        world.Join();

        world.Steps(30);

        var scale = bullet.transform!.LocalScale;
        Assert.Equal(2.5f, scale.X, 4);
        Assert.Equal(2.5f, scale.Y, 4);
        Assert.Equal(2.5f, scale.Z, 4);
        Assert.Equal(1f, bullet.AttackRangeScale);
    }

    /// <summary>
    /// Whether the probe sees full health depends on isBefore alone, and whether the buff lands
    /// depends on pass alone. A refusing checker is still asked once, so the health is recorded in
    /// the last case too.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_hit_buff_goes_to_hit_characters_passing_its_checkers_before_or_after_the_damage(bool isBefore, bool pass, bool fullHealth)
    {
        var buffs = new BuffMgr();
        GameLoop.AddChild(null, buffs);
        try
        {
            Combat.BuffWorld.Buff(HitBuff, [], duration: 100f);
            CfgReader.CfgBuffGroup!.Data[HitGroup] = new CfgBuffGroupData { BuffGroupID = HitGroup, Buffs = [HitBuff] };
            var enemy = world.Add<Enemy>(0f, 4f);
            var probe = new HealthProbe { pass = pass };
            var config = BulletWorld.Config(Id, 4, 30, false, new HitAddBuffToOtherConditionConfig
            {
                ConditionSelector = [new HitAddBuffToOtherConditionBaseConfig { BuffGroupID = HitGroup, IsBefore = isBefore, targetConditions = [probe] }],
            }, new BulletAttackConfig { HitID = 8001 });
            config.PenetrateCount = 1;
            foreach (var frame in config.frames) frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
            var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, new Vector3(0f, 1f, 4f), null)!;
            world.Join();

            world.Steps(2);

            Assert.Equal(fullHealth, Assert.Single(probe.seen) == 1000f);
            var buff = buffs.GetBuffs(enemy.NodeID, HitBuff).SingleOrDefault();
            Assert.Equal(pass, buff is not null);
            // The buff names the bullet as its source but the hero as caster and top caster.
            if (buff is not null) Assert.Equal((bullet.NodeID, hero.NodeID, hero.NodeID), (buff.SourceNodeID, buff.CasterNodeID, buff.TopCasterNodeID));
        }
        finally
        {
            // Taken out of the game loop even when an assertion fails, so that later tests do not
            // run with this manager.
            GameLoop.RemoveChild(null, buffs);
        }
    }

    [Fact]
    public void A_hit_buff_with_no_checkers_buffs_every_character_hit_and_leaves_the_event_at_exit()
    {
        var buffs = new BuffMgr();
        GameLoop.AddChild(null, buffs);
        try
        {
            Combat.BuffWorld.Buff(HitBuff, [], duration: 100f);
            CfgReader.CfgBuffGroup!.Data[HitGroup] = new CfgBuffGroupData { BuffGroupID = HitGroup, Buffs = [HitBuff] };
            // Both enemies stand within the 1.5 hit sphere around (0, 1, 4), so one attack reaches
            // the two of them.
            var enemies = new[] { world.Add<Enemy>(-0.6f, 4f), world.Add<Enemy>(0.6f, 4f) };
            var config = BulletWorld.Config(Id, 4, 30, false, new HitAddBuffToOtherConditionConfig
            {
                ConditionSelector = [new HitAddBuffToOtherConditionBaseConfig { BuffGroupID = HitGroup }],
                enableBeginEnd = true,
                beginFrameIndex = 0,
                endFrameIndex = 1,
            }, new BulletAttackConfig { HitID = 8001 });
            foreach (var frame in config.frames) frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
            var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, new Vector3(0f, 1f, 4f), null)!;
            world.Join();

            // Three steps carry the bullet past end frame 1, so the action has exited and its
            // handler must be gone, while the buffs, lasting 100, remain.
            world.Steps(3);

            Assert.All(enemies, e => Assert.Single(buffs.GetBuffs(e.NodeID, HitBuff)));
            Assert.Null(bullet.onHitTarget);
        }
        finally
        {
            GameLoop.RemoveChild(null, buffs);
        }
    }
}
