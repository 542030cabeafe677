using Bullets;

namespace Game.Tests.Bullets;

public sealed class BulletNodeRuleTests : IDisposable
{
    readonly BulletWorld world = new();

    public void Dispose() => world.Dispose();

    ICharacter Hero() => world.Add<Player>(0f, -20f);

    /// <summary>Fires a bullet of the config from the hero and plays it for steps frames.</summary>
    Bullet Play(BulletConfig config, int steps, int id = 5001)
    {
        var hero = Hero();
        var bullet = world.Fire(hero, id, hero.NodeID);
        world.Join();
        world.Steps(steps);
        return bullet;
    }

    [Theory]
    // windowless: begin 2 of 5 frames, living 10 steps: enters at step 3, updates from then on, exits with the bullet
    [InlineData(5, 10, false, 2, null, false, new[] { 3 }, new[] { 3, 4, 5, 6, 7, 8, 9, 10 }, new[] { 10 })]
    // windowless begin never reached
    [InlineData(5, 10, false, 7, null, false, new int[0], new int[0], new int[0])]
    // window 1-3 on a 5-frame bullet living 10 steps: the window runs again on the second pass
    [InlineData(5, 10, false, 1, 3, false, new[] { 2, 7 }, new[] { 2, 3, 4, 7, 8, 9 }, new[] { 4, 9 })]
    // the same window on a loop bullet: the first pass only, unless the window loops
    [InlineData(5, 0, true, 1, 3, false, new[] { 2 }, new[] { 2, 3, 4 }, new[] { 4 })]
    [InlineData(5, 0, true, 1, 3, true, new[] { 2, 7 }, new[] { 2, 3, 4, 7, 8, 9 }, new[] { 4, 9 })]
    public void Nodes_enter_update_and_exit_by_the_frame_rule(int frames, int survival, bool loop, int begin, int? end, bool enableLoop,
        int[] enters, int[] updates, int[] exits)
    {
        var config = BulletWorld.Config(5001, frames, survival, loop, world.Probe(begin: begin, end: end, loop: enableLoop));

        var bullet = Play(config, 10);
        if (loop) bullet.DestroyBullet();
        world.Steps(2);

        Assert.Equal(enters, world.Journal.StepsOf("p", "Enter"));
        Assert.Equal(updates, world.Journal.StepsOf("p", "Update").Where(s => s <= 10));
        Assert.Equal(exits, world.Journal.StepsOf("p", "Exit").Where(s => s <= 10));
    }

    [Fact]
    public void A_bullet_ended_inside_an_open_window_exits_it_once()
    {
        var config = BulletWorld.Config(5001, 10, 10, false, world.Probe(begin: 1, end: 8));
        var bullet = Play(config, 3);

        bullet.DestroyBullet();
        world.Steps(3);

        Assert.Equal([4], world.Journal.StepsOf("p", "Exit"));
        Assert.Equal([2, 3], world.Journal.StepsOf("p", "Update"));
    }

    [Fact]
    public void The_update_count_is_0_in_the_entry_step_and_1_in_the_next()
    {
        var config = BulletWorld.Config(5001, 5, 5, false, world.Probe(begin: 1));
        Play(config, 3);

        Assert.Equal(["p:Enter@2", "p:Update@2#0", "p:Update@3#1"], world.Journal.Lines);
    }

    [Theory]
    // a window that begins again before its end was reached: the open run is exited first
    [InlineData(1, 7, new[] { 2, 7 }, new[] { 7 })]
    // a window whose end comes before its begin: the end at step 2 finds nothing entered and does nothing
    [InlineData(3, 1, new[] { 4, 9 }, new[] { 7 })]
    public void Bad_windows_keep_entries_and_exits_paired(int begin, int end, int[] enters, int[] exitsBeforeTheEnd)
    {
        var config = BulletWorld.Config(5001, 5, 12, false, world.Probe(begin: begin, end: end));
        Play(config, 10);

        Assert.Equal(enters, world.Journal.StepsOf("p", "Enter"));
        Assert.Equal(exitsBeforeTheEnd, world.Journal.StepsOf("p", "Exit"));
    }

    [Theory]
    [InlineData(false, new[] { "b:Enter=1", "b:Update=1", "b:Exit=1" })]
    [InlineData(true, new[] { "b:Enter=1", "c:Enter=2", "b:Update=1", "c:Update=2", "b:Exit=1", "c:Exit=2" })]
    public void A_condition_action_runs_the_passing_sub_configs_each_with_its_own_data(bool multi, string[] expected)
    {
        var pick = new PickBulletConfig
        {
            journal = world.Journal,
            MultiSelect = multi,
            enableBeginEnd = true,
            beginFrameIndex = 0,
            endFrameIndex = 0,
            ConditionSelector =
            [
                new PickSub { id = "a", conditions = [new BulletFlag { pass = false }] },
                new PickSub { id = "b", conditions = [new BulletFlag { pass = true }] },
                new PickSub { id = "c", conditions = [] },
            ],
        };
        var config = BulletWorld.Config(5001, 5, 1, false, pick);
        var before = world.Journal.Lines.Count;
        Play(config, 1);

        // Stamps count from the first data object this test handed out.
        var lines = world.Journal.Lines.Skip(before).ToList();
        int first = lines.Select(l => int.Parse(l.Split('=')[1])).Min() - 1;
        Assert.Equal(expected, lines.Select(l => l.Split('=')[0] + "=" + (int.Parse(l.Split('=')[1]) - first)));
    }

    [Fact]
    public void Bullet_checkers_test_the_caster_and_fail_without_one()
    {
        var hero = Hero();
        var node = new BulletActionNode(99) { bullet = new Bullet { CasterNodeID = hero.NodeID } };
        var sub = new PickSub { conditions = [new MoveCheckerProbe()] };

        Assert.True(sub.ConditionCheck(node));
        node.bullet.CasterNodeID = 12345;
        Assert.False(sub.ConditionCheck(node));
        Assert.True(new PickSub().ConditionCheck(node));
    }

    /// <summary>A character checker that passes for any character, so only the caster lookup decides.</summary>
    sealed class MoveCheckerProbe : Character.Conditions.CharacterChecker
    {
        public override bool Execute(ICharacter character) => true;
    }
}
