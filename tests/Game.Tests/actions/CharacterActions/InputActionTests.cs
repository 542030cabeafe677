/*
 * Checks actions that turn player input or a nearby enemy into casts, facing and movement. Tests
 * of the hero's own input give its machine the states under test, write to its input record or
 * skill manager and advance it with HeroSteps, which also steps physics. Other tests run a
 * separate machine for a character through Run and Steps, which leaves the hero's own machine
 * still. The hero exists only after HeroWith or WithHero, so one of them has to come before any
 * use of it.
 */
using System.Numerics;
using Engine;
using Movement;
using Orvel.AM;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

public sealed class InputActionTests : IDisposable
{
    readonly ActionWorld world = new();

    public InputActionTests()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The camera is pitched down by 45 degrees, so the tests also prove that a stick direction
        // comes out level and at full length: stick (1, 0) has to give (1, 0, 0) in the world.
        camera.Transform.Rotation = Engine.Mathematics.Rotations.Euler(45f, 0f, 0f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Throws until the hero has been created, so it is read only after HeroWith or WithHero.
    /// </summary>
    RigidbodyMovement HeroBody => (RigidbodyMovement)world.Hero.movement!;

    /// <summary>The hero in Idle holding the input action, with the two dash and meteor skill states beside it.</summary>
    void HeroWith(object action)
    {
        world.WithHero(
            MachineFixture.State("Idle", 10, loop: true, actions: action),
            MachineFixture.State("Skill_DashStrike", 10, loop: true),
            MachineFixture.State("Skill_Valor", 10, loop: true));
    }

    [Theory]
    // Both pressed: the first slot casts, the second keeps its bit for a later step.
    [InlineData(20001, true, false, OptOrder.Skill1 | OptOrder.Skill2, "Skill_DashStrike", (int)OptOrder.Skill2, false)]
    // A skill with its own state while only skills without one may be cast: the press is used up, nothing else.
    [InlineData(20001, false, false, OptOrder.Skill1, "Idle", 0, true)]
    // A skill without its own state (the talent, in the third slot) casts either way.
    [InlineData(50001, false, false, OptOrder.Skill3, "Skill_Valor", 0, false)]
    // Casting forbidden: the bits stay.
    [InlineData(20001, true, true, OptOrder.Skill1 | OptOrder.Skill2, "Idle", (int)(OptOrder.Skill1 | OptOrder.Skill2), true)]
    public void A_press_is_taken_from_the_first_pressed_slot_and_cast_when_the_skill_may_be(
        int skillID, bool isInputSkill, bool forbidden, OptOrder pressed, string state, int bitsLeft, bool stillWalking)
    {
        HeroWith(new Chr.InputSkillConfig { IsInputSkill = isInputSkill, beginFrame = 0, endFrame = 9 });
        world.Skills.AddSkill(skillID);
        world.Skills.AddSkill(20002);
        world.Skills.IsNotAllowCastSkill = forbidden;
        var input = world.Hero.CurFrameCharacterInput!;
        input.OptOrderSet = (int)pressed;
        // The first and third slots get the same aim, so one expected value serves whichever of
        // them casts.
        input.AddOptSkill(OptOrder.Skill1, 0.5f, 0f);
        input.AddOptSkill(OptOrder.Skill3, 0.5f, 0f);
        // The hero walks beforehand, which makes a cast visible in the body: casting stops the
        // walk, while a refused or used-up press leaves it going.
        HeroBody.MoveDir(new Vector3(1f, 0f, 0f), false);

        // Once the first slot has cast, the hero is no longer in "Idle", the only state holding
        // the input action, so the second slot's bit is still set after both steps.
        world.HeroSteps(2);

        Assert.Equal(state, world.HeroMachine.ActionMachine!.stateName);
        Assert.Equal(bitsLeft, input.OptOrderSet);
        Assert.Equal(stillWalking, HeroBody.moveDir != Vector3.Zero);
        // The aim is handed to the skill manager only with a cast, so rows that stay in "Idle" are
        // not compared.
        if (state != "Idle") Assert.Equal(new Vector2(0.5f, 0f), world.Skills.mCurSkillOptPercent);
    }

    /// <summary>
    /// Only the direction of the aim counts: (0, -0.3) turns the hero fully to -Z. A zero aim has
    /// no direction, so the facing stays at the +Z it was reset to.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -0.3f, 0f, 0f, -1f)]
    public void The_aim_turns_face_the_last_casts_aim_and_a_zero_aim_keeps_the_facing(float ax, float ay, float fx, float fy, float fz)
    {
        world.WithHero(ActionWorld.Holding("Idle", new Chr.OptSkillDirectionConfig { beginFrame = 0, endFrame = 9 }));
        world.Skills.mCurSkillOptPercent = new Vector2(ax, ay);

        foreach (var config in new object[] { new Chr.OptSkillDirectionConfig(), new Chr.RotateToSkillDirConfig(), new Chr.RotateToSkillDirectionConfig() })
        {
            // Without this reset, an action that did nothing would pass on the facing left by the
            // one before it.
            world.Hero.Rotation = Quaternion.Identity;
            ((HoldFrames)config).endFrame = 9;
            var machine = world.Run(world.Hero, config);
            ActionWorld.Steps(machine, 1);
            Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), world.Hero.Forward) < 1e-4f, config.GetType().Name + " " + world.Hero.Forward);
        }
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void Face_to_target_turns_only_to_an_enemy_within_its_distance(float distance, bool turns)
    {
        world.WithHero();
        world.Skills.AddSkill(10001);
        var hero = world.Hero;
        hero.Rotation = Quaternion.Identity;
        // The enemy is along +X while the hero faces +Z, so a turn and a kept facing cannot be
        // confused.
        world.Add<Enemy>(distance, 0f);
        // The weapon row's area reaches the enemy in either case.
        CfgReader.GetSkillData(10001, 1)!.SkillAreaSize = 10f;

        ActionWorld.Steps(world.Run(hero, new Chr.FaceToTargetConfig { endFrame = 9 }), 1);

        Assert.Equal(turns, Vector3.Distance(new Vector3(1f, 0f, 0f), hero.Forward) < 1e-4f);
    }

    [Fact]
    public void Near_target_without_a_target_asks_for_idle_at_priority_zero_and_a_stronger_request_wins()
    {
        world.WithHero(
            MachineFixture.State("Walk", 10, loop: true, actions: new Chr.NearTargetConfig { endFrame = 9 }),
            MachineFixture.State("Idle", 10, loop: true),
            MachineFixture.State("Other", 10, loop: true));
        var machine = world.HeroMachine.ActionMachine!;
        world.HeroSteps(2);
        Assert.Equal("Idle", machine.stateName);

        // Returns to "Walk" so that its action asks for "Idle" again, this time with a competing
        // request.
        machine.ChangeState("Walk", 5);
        world.HeroSteps(1);
        // Priority 1 beats the action's 0, so the machine ends in "Other" even though "Walk" keeps
        // finding no target.
        machine.ChangeState("Other", 1);
        world.HeroSteps(2);
        Assert.Equal("Other", machine.stateName);
    }

    [Fact]
    public void Input_move_walks_the_hero_by_its_stick_and_leaves_a_character_without_a_record_alone()
    {
        world.WithHero(ActionWorld.Holding("Idle", new Chr.InputMoveConfig { endFrame = 9 }));
        var enemy = world.Add<Enemy>(3f, 3f);
        var enemyBody = (RigidbodyMovement)enemy.movement!;
        world.Hero.CurFrameCharacterInput!.AddMoveOpt(1f, 0f, OptOrder.Move);

        world.HeroSteps(1);
        // The enemy was given no input record, so the action has to leave its move direction at
        // zero instead of failing.
        ActionWorld.Steps(world.Run(enemy, new Chr.InputMoveConfig { endFrame = 9 }), 2);

        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), HeroBody.moveDir) < 1e-4f, HeroBody.moveDir.ToString());
        Assert.Equal(Vector3.Zero, enemyBody.moveDir);
    }

    [Fact]
    public void Input_attack_reports_a_node_without_data_and_otherwise_does_nothing()
    {
        var handler = new Chr.InputAttack();
        var machine = world.Run(world.Add<Enemy>(0f, 0f), new Chr.InputAttackConfig { endFrame = 9 });
        ActionWorld.Steps(machine, 2);
        // Shows that normal updates log no error, so the message checked below can only come from
        // the direct call on the emptied node.
        Assert.Empty(world.Logs.Messages(LogType.Error));

        var node = machine.GetActionNode()[0];
        node.data = null;
        // The handler is called directly, because the case depends on a node whose data was
        // cleared after the machine had set it up.
        handler.OnFixedUpdate(node, ActionWorld.Step, 1f);
        Assert.Contains(Chr.InputAttack.NoDataMessage, world.Logs.Messages(LogType.Error));
    }
}
