/*
 * Checks what is particular to enemies: how long a corpse stays, the kill report, the squash shown
 * on a hit, the damage counters and the height of flyers. Goblin builds an enemy with a small
 * action machine in a KindWorld, and KindWorld.Run advances it by logic steps, so timing is
 * counted in steps. The test runner makes a new instance of the class for each test, and Dispose
 * takes its world down again.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Kinds;

public sealed class EnemyTests : IDisposable
{
    readonly KindWorld world = new();

    public void Dispose() => world.Dispose();

    Enemy Goblin(int deadFrames = 30, bool air = false)
    {
        // Zero dead frames leaves the DeadGround state out altogether, which is how a test reaches
        // the default corpse time.
        var states = deadFrames > 0
            ? new[] { Actions.MachineFixture.State("Idle", 4, loop: true), Actions.MachineFixture.State("DeadGround", deadFrames, loop: true) }
            : new[] { Actions.MachineFixture.State("Idle", 4, loop: true) };
        world.World.Machine("Goblin", states);
        var enemy = world.Add(new Enemy(900) { EnemyConfigID = 2001, CampType = (int)CampType.Enemy, IsAirCharacter = air }, "Goblin");
        CharacterWorld.SetHealth(enemy, 10f, 10f);
        return enemy;
    }

    /// <summary>
    /// A frame counts as 0.032 s, so 30 frames give 0.96 s and 10 give 0.32 s. Without a death
    /// state the corpse stays 1.312 s.
    /// </summary>
    [Theory]
    [InlineData(30, 0.96f)]
    [InlineData(10, 0.32f)]
    [InlineData(0, 1.312f)]
    public void The_corpse_stays_the_death_states_frames_times_a_frame_time_else_a_default(int frames, float seconds)
    {
        var enemy = Goblin(frames);
        enemy.Dead();

        Assert.Equal(seconds, enemy.curDeadTime, 5);
    }

    [Fact]
    public void A_dead_enemy_reports_one_kill_and_leaves_the_registry_when_its_corpse_time_ends()
    {
        var enemy = Goblin(30);
        // Clears whatever setup reported, so the list below holds only what the two deaths add.
        world.World.RandomEvents.Clear();
        enemy.Dead();
        enemy.Dead();
        Assert.Equal([RandomEventType.ENEMY_KILL_COUNT], world.World.RandomEvents);

        // The corpse time is 0.96 s: after 28 steps the enemy must still be listed, and after 30
        // it must be gone along with its scene object.
        KindWorld.Run(enemy, 28);
        Assert.Contains(enemy, world.Mgr.GetAllEnemiesList());
        KindWorld.Run(enemy, 2);

        Assert.True(enemy.isRecycleViewObj);
        Assert.Null(enemy.sceneObject);
        Assert.DoesNotContain(enemy, world.Mgr.GetAllEnemiesList());
    }

    /// <summary>The flash stage after each logic step following one hit.</summary>
    static List<int> Stages(Enemy enemy, int steps)
    {
        var stages = new List<int>();
        enemy.BeHit(default!);
        for (int i = 0; i < steps; i++)
        {
            KindWorld.Run(enemy, 1);
            // A finished flash is recorded as 0, whatever stage number the enemy still holds.
            stages.Add(enemy.hitting ? enemy.state : 0);
        }
        return stages;
    }

    /// <summary>
    /// The first two numbers of a stage are the scale to reach and the third is the fraction moved
    /// per step. A full fraction arrives at once, so the stages read 2, 3, 0; a zero fraction never
    /// arrives and stays in stage 1. Lists that are too short still run to the end. In the last row
    /// the target equals the resting scale, so a fraction of 0.5 arrives at once too.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.2f, 0.8f, 1f }, new[] { 0.9f, 1.1f, 1f }, 1f, new[] { 2, 3, 0, 0 })]
    [InlineData(new[] { 1.2f, 0.8f, 0f }, new[] { 0.9f, 1.1f, 1f }, 1f, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 1.2f }, new[] { 0.9f, 1.1f, 1f }, 1f, new[] { 2, 3, 0, 0 })]
    [InlineData(new[] { 1f, 1f, 0.5f }, new float[0], 1f, new[] { 2, 3, 0, 0 })]
    public void A_hit_squashes_the_model_in_three_stages_each_ending_when_the_scale_arrives(float[] stage1, float[] stage2, float stage3, int[] expected)
    {
        var enemy = Goblin();
        var row = enemy.enemyConfigData!;
        row.FlashStage1 = [.. stage1];
        row.FlashStage2 = [.. stage2];
        row.FlashStage3 = stage3;

        Assert.Equal(expected, Stages(enemy, expected.Length));
        // Only a flash that has ended must have put the scale back to one.
        if (expected[^1] == 0) Assert.Equal(Vector3.One, enemy.modelRoot!.LocalScale);
    }

    [Fact]
    public void Stage_one_at_a_full_fraction_reaches_its_squash_in_one_step_and_a_running_flash_ignores_new_hits()
    {
        var enemy = Goblin();
        enemy.enemyConfigData!.FlashStage1 = [1.2f, 0.8f, 1f];
        enemy.BeHit(default!);
        KindWorld.Run(enemy, 1);

        Assert.Equal(new Vector3(1.2f, 0.8f, 1f), enemy.modelRoot!.LocalScale);
        Assert.Equal(2, enemy.state);
        // A restart would put the stage back to 1.
        enemy.BeHit(default!);
        Assert.Equal(2, enemy.state);
    }

    [Fact]
    public void A_row_without_the_flash_shows_none()
    {
        var enemy = Goblin();
        enemy.enemyConfigData!.ShowHitFlash = 0;
        enemy.BeHit(default!);

        Assert.False(enemy.hitting);
    }

    [Fact]
    public void Immune_hits_are_spent_one_by_one_and_the_over_damage_counter_cycles_through_five()
    {
        var enemy = new Enemy { immuneDmgTime = 2 };

        // Asking spends a charge, so two charges answer true twice and then false. The counter
        // below also moves with each call and goes from 5 back to 1.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(_ => enemy.IsImmuneDmg()));
        Assert.Equal([1, 2, 3, 4, 5, 1, 2], Enumerable.Range(0, 7).Select(_ => enemy.GetOverDmgTime()));
    }

    [Theory]
    [InlineData(true, 1.8f)]
    [InlineData(false, 0f)]
    public void A_flyer_moves_toward_the_flying_height_or_the_ground_once_its_fly_state_is_cleared(bool flyState, float target)
    {
        var enemy = Goblin(air: true);
        // Starting at 0.9, halfway between the ground and 1.8, makes the enemy move in both rows.
        enemy.transform!.Position = new Vector3(0f, 0.9f, 0f);
        enemy.isFlyState = flyState;

        KindWorld.Run(enemy, 120);

        Assert.Equal(target, enemy.transform.Position.Y, 3);
    }

    [Fact]
    public void The_first_hit_finds_the_views_material_controller()
    {
        var enemy = Goblin();
        // The controller is added after the enemy was built, so a lookup made only at creation
        // would miss it.
        var controller = enemy.sceneObject!.AddComponent<MaterialController>();
        enemy.BeHit(default!);

        Assert.Same(controller, enemy.mct);
    }
}
