/*
 * Exercises how a master's FollowerComponent summons followers, counts them against a row's limit
 * and retires old ones. xUnit builds a new instance for each test, so the constructor prepares a
 * fresh world, a ready hero and that hero's component before the test body runs. Tests then call
 * the component directly, or build followers through the factory to get ones it did not count, and
 * read results from its count, the manager's list and the captured log. Game time and the current
 * battle are static, so tests set them explicitly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Summon;

public sealed class FollowerComponentTests : IDisposable
{
    readonly Factories.SpawnWorld world = new();
    readonly LogCapture log = new();
    readonly Player hero;
    readonly FollowerComponent summoner;

    /// <summary>
    /// The hero must be run until ready before its child component is fetched. The clock gets a
    /// fixed start because tests tell followers apart by bornTime.
    /// </summary>
    public FollowerComponentTests()
    {
        GameLoop.GameTime = 50f;
        hero = PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true });
        world.RunUntilReady(hero);
        summoner = hero.GetChild<FollowerComponent>()!;
        // The tree's ready step, which this world has no loop to run.
        summoner.Ready();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Takes a fresh snapshot on each call, so the wait conditions that use it see followers that
    /// appeared or died since the last poll.
    /// </summary>
    List<Follower> Living(int configID) =>
        world.Mgr.GetAllFollowerList().Where(f => f.FollowerConfigID == configID && !f.IsDead).ToList();

    /// <summary>
    /// Level 3 allows three followers. With three alive, a call with one extra wants 1 + 1 = 2
    /// more, so 3 + 2 - 3 = 2 of the oldest must go, and the count ends at 3 again. The false
    /// answer therefore does not mean that nothing was summoned.
    /// </summary>
    [Fact]
    public void Over_the_limit_with_one_extra_the_two_oldest_active_summons_die_two_new_ones_come_and_the_answer_is_false()
    {
        var first = new List<Follower>();
        for (int i = 0; i < 3; i++)
        {
            // Each summon gets its own second, otherwise equal bornTime values would leave no
            // defined oldest.
            GameLoop.GameTime += 1f;
            Assert.True(summoner.SummonAtLevel(3001, 3, 0, new Vector3(i, 0f, 0f)));
        }
        world.RunUntil(() => Living(3001).All(f => f.IsViewObjReady) && Living(3001).Count == 3);
        // Sorted by birth, so indexes 0 and 1 are the two expected to die and 2 the survivor.
        first.AddRange(world.Mgr.GetAllFollowerList().OrderBy(f => f.bornTime));
        GameLoop.GameTime += 1f;

        Assert.False(summoner.SummonAtLevel(3001, 3, 1, new Vector3(1f, 0f, 1f)));

        Assert.True(first[0].IsDead);
        Assert.True(first[1].IsDead);
        Assert.False(first[2].IsDead);
        Assert.Equal(3, summoner.GetFollowerCount(3001));
        world.RunUntil(() => Living(3001).Count == 3 && Living(3001).All(f => f.IsViewObjReady));
        // The clock was moved on just before the last call, so a bornTime equal to it marks the
        // newcomers and excludes the survivor.
        Assert.Equal(2, Living(3001).Count(f => f.bornTime == GameLoop.GameTime));
        Assert.All(first, f => Assert.Equal(30f, f.lifeTime));
    }

    /// <summary>
    /// The refused call must cost nothing: the count stays 0 and the extra summon stays at 1. Once
    /// the skill is learned, one call brings 1 + 1 = 2 followers and uses up the extra.
    /// </summary>
    [Fact]
    public void A_skill_summon_needs_the_skill_takes_its_level_and_spends_the_extra_summons()
    {
        var skills = hero.GetChild<SkillMgrComponent>()!;
        hero.passiveSkillComponent!.addSummonCount = 1;

        Assert.False(summoner.TryCall(3001, 30005, Vector3.Zero));
        Assert.Equal(0, summoner.GetFollowerCount(3001));
        Assert.Equal(1, hero.passiveSkillComponent.addSummonCount);

        skills.AddSkill(30005);
        Assert.True(summoner.TryCall(3001, 30005, Vector3.Zero));

        Assert.Equal(2, summoner.GetFollowerCount(3001));
        Assert.Equal(0, hero.passiveSkillComponent.addSummonCount);
        Assert.All(world.Mgr.GetAllFollowerList(), f => Assert.Equal(1, f.MasterSkillLevel));
    }

    [Fact]
    public void A_limit_of_0_never_stops_a_summon()
    {
        // Replaces the row's whole limit list. Zero means no limit here, not that no follower is
        // allowed.
        CharacterRows.Follower(3001)!.Limit = [0];
        for (int i = 0; i < 5; i++) Assert.True(summoner.SummonAtLevel(3001, 1, 0, Vector3.Zero));

        Assert.Equal(5, summoner.GetFollowerCount(3001));
    }

    /// <summary>
    /// The row's levels 1, 2 and 3 give limits 1, 2, 3 and lives 20, 25, 30. Level 0 falls back to
    /// the first entry and level 9 to the last.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20)]
    [InlineData(2, 2, 25)]
    [InlineData(0, 1, 20)]
    [InlineData(9, 3, 30)]
    public void A_levelled_summon_stops_at_the_limit_of_its_level_clamped_to_the_rows_lists(int level, int limit, int life)
    {
        var made = new List<Follower?>();
        // One call more than the limit, so the last entry is the refused one and must be null;
        // unlike SummonAtLevel with an extra, this path kills nobody to make room.
        for (int i = 0; i < limit + 1; i++) made.Add(summoner.CommonCallFollower(3001, Vector3.Zero, level));

        Assert.All(made.Take(limit), f => Assert.Equal(life, f!.lifeTime));
        Assert.Null(made[^1]);
        Assert.Equal(limit, summoner.GetFollowerCount(3001));
    }

    [Fact]
    public void Once_the_stage_has_ended_a_master_calls_no_one()
    {
        var logic = new BattleLogic { isStageEnded = true };
        BattleLogic.SetForTests(logic);
        try
        {
            Assert.Null(summoner.CommonCallFollower(3001, Vector3.Zero, 1));
            Assert.Equal(0, summoner.GetFollowerCount(3001));
            // Clearing the flag and calling again with the same arguments shows that the flag
            // alone caused the null.
            logic.isStageEnded = false;
            Assert.NotNull(summoner.CommonCallFollower(3001, Vector3.Zero, 1));
        }
        finally
        {
            // The battle is held statically, so it is reset even when an assertion throws;
            // otherwise an ended stage could leak into later tests.
            BattleLogic.SetForTests(null);
        }
    }

    [Fact]
    public void A_follower_without_a_row_summons_and_counts_nothing_and_a_pet_is_not_counted()
    {
        Assert.Null(summoner.CommonCallFollower(1, Vector3.Zero, 1));
        Assert.Equal(0, summoner.GetFollowerCount(1));
        // Config 1 has no row, so lowering its count is reported as an error.
        summoner.DecreaseCount(1);
        Assert.Contains("DecreaseCount configID error: 1", log.Messages(LogType.Error));

        var pet = FollowerFactory.CreateFollower(hero.NodeID, 1, 3101, Vector3.Zero, 1, true, 0)!;
        world.RunUntilReady(pet);
        // Ties the pet to the hero, so that it goes uncounted for being a pet and not for lacking
        // a master.
        pet.mainPlayer = hero;
        var again = summoner.CommonCallFollower(3101, Vector3.Zero, 1);
        world.RunUntilReady(again!);
        var third = summoner.CommonCallFollower(3101, Vector3.Zero, 1);

        Assert.True(pet.isPet);
        Assert.NotNull(third);
    }

    /// <summary>
    /// The count goes 1, 1, 0, 0: the ally's death leaves it alone, the counted follower's death
    /// lowers it once, and the repeated Dead call changes nothing. The final log check shows that
    /// no extra decrease was attempted and reported.
    /// </summary>
    [Fact]
    public void Only_a_follower_the_component_counted_is_uncounted_at_its_death()
    {
        var counted = summoner.CallFollower(3001, 0, Vector3.Zero, 1, false)!;
        // Made by the factory with the hero as master, as a raid's ally is: never counted.
        var ally = FollowerFactory.CreateFollower(hero.NodeID, 1, 3001, Vector3.UnitX, 1, true, 0)!;
        world.RunUntilReady(counted);
        world.RunUntilReady(ally);

        ally.Dead();
        Assert.Equal(1, summoner.GetFollowerCount(3001));
        counted.Dead();
        counted.Dead();
        Assert.Equal(0, summoner.GetFollowerCount(3001));
        Assert.DoesNotContain(log.Messages(LogType.Error), m => m.StartsWith("DecreaseCount", StringComparison.Ordinal));
    }

    [Fact]
    public void The_component_takes_its_owners_skill_manager_when_ready_and_an_owner_without_one_summons_no_skill_follower()
    {
        Assert.Same(hero.GetChild<SkillMgrComponent>(), summoner.mSkillMgrComponent);
        var ally = FollowerFactory.CreateFollower(hero.NodeID, 1, 3001, Vector3.Zero, 1, true, 0)!;
        world.RunUntilReady(ally);
        var own = ally.GetChild<FollowerComponent>()!;
        // The skill manager is looked up in Ready, so this second component needs the call too
        // before its null means that the owner has none.
        own.Ready();

        Assert.Null(own.mSkillMgrComponent);
        Assert.False(own.TryCall(3001, 30005, Vector3.Zero));
        Assert.Equal(0, own.GetFollowerCount(3001));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1.5f, 4.2f)]
    [InlineData(0f, 0f, 0f, 0f, 1.5f, 2f)]
    public void A_placement_behind_a_wall_is_pulled_back_to_where_the_ray_meets_it_keeping_its_height(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var wall = new SceneObject("Wall") { Layer = LayerMask.NameToLayer("Wall") };
        wall.Transform.Position = new Vector3(0f, 1f, 4f);
        // The box is 1 deep and centred on z = 4, so its near face lies at z = 3.5, and it spans
        // heights 0 to 2, which includes the target height of 1.5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        world.Frame();
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);

        var point = FollowerComponent.GetAvailabelPos(from, to, 3001);

        // A target at z = 2 is short of the wall and comes back unchanged. One at z = 4.2 is past
        // the near face and comes back at z = 3.5, still at height 1.5 although the start is at
        // height 0.
        if (tz < 3f) Assert.Equal(to, point);
        else Assert.Equal(new Vector3(0f, 1.5f, 3.5f), point);
    }
}
