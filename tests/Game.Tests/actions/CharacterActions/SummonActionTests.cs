/*
 * Tests the actions that bring something into the world, followers and dropped items, and the one
 * that holds the main player at the birth point. The constructor sets up a main camera, a hero and
 * skill 20004, on which the aimed summon depends. Summons are judged by the follower count and a
 * computed landing spot, drops by listening to the item event. Listeners and the skill indicator
 * are shared beyond a single test, so they are released in finally blocks and in Dispose.
 */
using System.Numerics;
using Engine;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

public sealed class SummonActionTests : IDisposable
{
    readonly ActionWorld world = new();

    public SummonActionTests()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The camera looks down at 45 degrees with no turn about y, so an aim to the right means
        // +x in the world and an aim upwards means +z.
        camera.Transform.Rotation = Engine.Mathematics.Rotations.Euler(45f, 0f, 0f);
        world.WithHero();
        world.Skills.AddSkill(20004);
    }

    public void Dispose()
    {
        // Clears the static indicator that a test may have set, so that its click flag does not
        // reach later tests.
        SkillIndicatorMgr.SetForTests(null);
        world.Dispose();
    }

    /// <summary>Runs the skill summon once; answers the spot it picks (the follower's view loads later) after checking one was called.</summary>
    Vector3 SummonedAt()
    {
        var summoner = world.Hero.GetChild<FollowerComponent>()!;
        // The count is compared with the one from before, since this method can run more than once
        // per test. The wall test calls it for its check and again for its message, which is
        // evaluated even on success.
        int before = summoner.GetFollowerCount(3001);
        ActionWorld.Steps(world.Run(world.Hero, new Chr.SummonFollowerConfig { FollowerID = 3001, SkillID = 20004, endFrame = 4 }), 1);
        Assert.Equal(before + 1, summoner.GetFollowerCount(3001));
        var skill = world.Skills.GetSkill(20004)!;
        // The spot is computed here: TargetOf turns the aim into a target, and GetAvailabelPos
        // then adjusts that target for walls on the way from the hero.
        return FollowerComponent.GetAvailabelPos(world.Hero.Position, Chr.SummonFollower.TargetOf(world.Hero, world.Skills, skill), 3001);
    }

    [Theory]
    // Tapped: two units along world forward whatever the aim.
    [InlineData(true, 0f, 1f, 0f, 0f, 2f)]
    // Dragged half way to the right with the row's area of 5.
    [InlineData(false, 0.5f, 0f, 2.5f, 0f, 0f)]
    // No aim at all.
    [InlineData(false, 0f, 0f, 0f, 0f, 2f)]
    public void A_skill_summon_lands_at_the_aim_or_two_units_ahead(bool tapped, float ax, float ay, float x, float y, float z)
    {
        SkillIndicatorMgr.SetForTests(new SkillIndicatorMgr { isClick = tapped });
        // The aim is a share of the skill's area, so 0.5 to the right with an area of 5 gives 2.5
        // along x. A tap ignores the aim, and a zero aim falls back to the same two units ahead.
        world.Skills.mCurSkillOptPercent = new Vector2(ax, ay);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), SummonedAt()) < 1e-3f);
    }

    [Theory]
    // A wall over the target, between caster and target: where the straight way meets it.
    [InlineData(0f, 5f, 4f, 2f, 0f, 0f, 4f)]
    // A wall beside the target, not in the way: the target itself.
    [InlineData(3f, 5f, 1f, 1f, 0f, 0f, 5f)]
    public void Walls_pull_a_summon_back_to_where_the_way_meets_them(float wx, float wz, float wsx, float wsz, float x, float y, float z)
    {
        // The first wall is 2 deep around z = 5, so its near face is at z = 4 and the summon stops
        // there. The second covers x from 2.5 to 3.5 and leaves the straight line along z open.
        Characters.Movement.MovementWorld.AddBox("Wall", new Vector3(wx, 1f, wz), new Vector3(wsx, 2f, wsz), "Wall");
        // The bodies are stepped once after the box is added and before the summon looks for
        // walls.
        world.Bodies.Steps(1);
        // A full aim upwards reaches the whole area of 5, which puts the target at (0, 0, 5).
        world.Skills.mCurSkillOptPercent = new Vector2(0f, 1f);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), SummonedAt()) < 1e-3f, SummonedAt().ToString());
    }

    [Fact]
    public void A_summon_of_a_skill_not_held_warns_and_summons_nothing_and_the_plain_summon_calls_one()
    {
        var summoner = world.Hero.GetChild<FollowerComponent>()!;
        // The constructor adds skill 20004 and not 20001, so the action finds no skill, logs the
        // warning and leaves the count at 0.
        ActionWorld.Steps(world.Run(world.Hero, new Chr.SummonFollowerConfig { FollowerID = 3001, SkillID = 20001, endFrame = 4 }), 1);
        Assert.Equal(0, summoner.GetFollowerCount(3001));
        Assert.Contains(string.Format(Chr.SummonFollower.MissingSkillMessage, 20001), world.Logs.Messages(LogType.Warning));

        // The plain form names no skill, so the missing one does not matter and the count goes
        // from 0 to 1.
        ActionWorld.Steps(world.Run(world.Hero, new Chr.SummonFollowerCConfig { followerID = 3001, endFrame = 4 }), 1);
        Assert.Equal(1, summoner.GetFollowerCount(3001));
    }

    [Fact]
    public void Items_are_drawn_by_weight_and_dropped_on_the_ring_around_the_caster()
    {
        var drops = new List<DropItem>();
        Action<DropItem> listener = drops.Add;
        EventMgr.Instance.AddListener(EventDefine.BuffGenerateItem, listener);
        try
        {
            // A fixed seed makes the draws repeatable, so the share checked below does not vary
            // between runs.
            PureAPI.SeedRandomForTests(7);
            // Item 0 stands for no drop. With weights 1 and 3, item 501 is drawn in 3 / 4 of the
            // entries, about 300 of 400, and the accepted share of 0.7 to 0.8 lies around that.
            var config = new Chr.GenerateItemConfig { ItemIDs = [0, 501], ItemWeights = [1, 3], enableBeginEnd = false };
            var machine = world.Run(world.Hero, MachineOnce(config));
            const int entries = 400;
            for (int i = 0; i < entries; i++)
            {
                // Alternates the two states so that each pass is a real change and enters the
                // action once more. B comes first because the machine starts in A.
                machine.ChangeState(i % 2 == 0 ? "B" : "A", 1);
                ActionWorld.Steps(machine, 1);
            }

            Assert.All(drops, d => Assert.Equal(501, d.ItemID));
            Assert.InRange(drops.Count / (float)entries, 0.7f, 0.8f);
            // The ring runs from 0.8 up to but not including 2, and the small subtraction keeps 2
            // itself out of the accepted range.
            Assert.All(drops, d => Assert.InRange(Vector3.Distance(world.Hero.Position, d.Position), 0.8f, 2f - 1e-6f));
        }
        finally
        {
            // Runs even when an assertion fails, so the listener does not stay on the shared event
            // manager and collect drops from other tests.
            EventMgr.Instance.RemoveListener(EventDefine.BuffGenerateItem, listener);
        }
    }

    [Theory]
    [InlineData(new int[0], new int[0], false)]
    [InlineData(new[] { 501, 502 }, new[] { 1 }, true)]
    public void An_empty_list_drops_nothing_and_a_short_weight_list_pairs_up_to_its_length(int[] ids, int[] weights, bool drops)
    {
        int count = 0;
        int lastID = 0;
        Action<DropItem> listener = d => { count++; lastID = d.ItemID; };
        EventMgr.Instance.AddListener(EventDefine.BuffGenerateItem, listener);
        try
        {
            // With ids 501 and 502 but a single weight, just the first pair can be drawn, so 501
            // drops for certain.
            ActionWorld.Steps(world.Run(world.Hero, new Chr.GenerateItemConfig { ItemIDs = [.. ids], ItemWeights = [.. weights], endFrame = 4 }), 1);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.BuffGenerateItem, listener);
        }

        Assert.Equal(drops, count == 1);
        if (drops) Assert.Equal(501, lastID);
        // The warning is expected when ids outnumber weights. Two empty lists are equal in length,
        // so nothing is dropped and nothing is logged.
        Assert.Equal(ids.Length > weights.Length, world.Logs.Messages(LogType.Warning).Any(m => m.StartsWith("GenerateItem", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_birth_point_hold_pins_the_main_player_on_every_update_whoever_runs_it()
    {
        world.Hero.bornPosition = new Vector3(1f, 0f, 1f);
        var enemy = world.Add<Enemy>(5f, 5f);
        // The enemy runs the action, yet it is the hero who is held, so the action does not act on
        // its own caster here.
        var machine = world.Run(enemy, new Chr.BD.ReturnToBirthPointConditionConfig { endFrame = 4, ConditionSelector = [new()] });
        for (int i = 0; i < 4; i++)
        {
            // Moves the hero away before each of the four updates inside the window. Pinning on
            // entry alone would pass the first round and fail the second.
            world.Hero.SetPosition(new Vector3(3f, 0f, i));
            ActionWorld.Steps(machine, 1);
            Assert.Equal(new Vector3(1f, 0f, 1f), world.Hero.Position);
        }
        // These updates play frames 4 and 5 and so pass the end of the window, after which the
        // hero stays where he is put.
        ActionWorld.Steps(machine, 2);
        world.Hero.SetPosition(new Vector3(3f, 0f, 3f));
        ActionWorld.Steps(machine, 1);
        Assert.Equal(new Vector3(3f, 0f, 3f), world.Hero.Position);
    }

    /// <summary>Two one-frame states, each holding the action, so every change of state enters it again.</summary>
    static Orvel.AM.StateConfig[] MachineOnce(object action) =>
    [
        MachineFixture.State("A", 1, loop: true, actions: action),
        MachineFixture.State("B", 1, loop: true, actions: action),
    ];
}
