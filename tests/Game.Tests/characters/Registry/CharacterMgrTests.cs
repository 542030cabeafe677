/*
 * Checks the character registry: who is in it, in which order it is walked, and what its searches
 * over that walk answer. CharacterWorld supplies the manager. World.Add registers a character at
 * once, while CharacterWorld.Make leaves it out, which gives an asker that is not itself a
 * candidate. The walk goes by group, players, enemies, followers, towers, and by registration
 * inside a group; tie-breaks and result order rest on it. MainPlayer is static on CharacterMgr, so
 * tests that need it set it themselves or let registration do so.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Characters.Registry;

public sealed class CharacterMgrTests
{
    /// <summary>
    /// Holds both camp bits, so a query with it filters neither side out by camp.
    /// </summary>
    const int AnyCamp = (int)(CampType.Player | CampType.Enemy);

    [Fact]
    public void The_later_self_player_is_the_main_player_and_removing_any_self_player_clears_it()
    {
        using var world = new CharacterWorld();
        var first = CharacterWorld.Make<Player>(0f, 0f);
        var second = CharacterWorld.Make<Player>(1f, 0f);
        // The flag has to be set before CreateCharacter, because registration is the moment at
        // which a self player becomes the main player.
        first.IsSelfPlayer = second.IsSelfPlayer = true;

        world.Mgr.CreateCharacter(first);
        world.Mgr.CreateCharacter(second);
        Assert.Same(second, CharacterMgr.MainPlayer);
        Assert.True(second.IsMainPlayer());
        Assert.False(first.IsMainPlayer());

        // The first player is no longer the main one, yet removing it still clears MainPlayer
        // instead of keeping the second, who stays registered.
        world.Mgr.DestroyCharacter(first);
        Assert.Null(CharacterMgr.MainPlayer);
        Assert.Equal(new[] { second }, world.Mgr.GetAllPlayerList());
    }

    [Fact]
    public void The_registry_order_ranks_like_the_walk_of_all_characters_and_a_character_out_of_the_registry_has_none()
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(0f, 0f);
        world.Add<Tower>(1f, 0f);
        world.Add<Follower>(2f, 0f);
        world.Add<Player>(3f, 0f);
        var second = world.Add<Enemy>(4f, 0f);

        // Leaving the registry resets the order to 0, and coming back ranks the enemy behind the
        // second one. Registering a character that is already in keeps its order, so the enemy
        // walk ends as second, enemy.
        world.Mgr.DestroyCharacter(enemy);
        Assert.Equal(0, enemy.RegistryOrder);
        world.Mgr.CreateCharacter(enemy);
        long before = second.RegistryOrder;
        world.Mgr.CreateCharacter(second);

        Assert.Equal(before, second.RegistryOrder);
        var walk = world.Mgr.GetAllCharacters().ToList();
        Assert.Equal(walk, walk.OrderBy(static c => c.RegistryOrder));
        Assert.Equal(new ICharacter[] { second, enemy }, walk.OfType<Enemy>());
    }

    [Fact]
    public void Characters_enter_the_tree_through_the_registry_and_leave_it_once()
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(1f, 1f, aoi: false);
        var tower = world.Add<Tower>(2f, 1f, aoi: false);

        Assert.Same(enemy, world.Mgr.GetCharacter(enemy.NodeID));
        Assert.Same(world.Mgr, enemy.Parent);
        Assert.Equal(2, world.Mgr.GetObjectCount());

        // The repeated call checks that removing a character that is already gone changes nothing:
        // the count drops from 2 to 1 and stays there.
        world.Mgr.DestroyCharacter(enemy);
        world.Mgr.DestroyCharacter(enemy);

        Assert.Null(world.Mgr.GetCharacter(enemy.NodeID));
        Assert.Equal(new[] { tower }, world.Mgr.GetAllTowersList());
        Assert.Empty(world.Mgr.GetAllEnemiesDic());
        Assert.Equal(1, world.Mgr.GetObjectCount());
    }

    [Fact]
    public void A_character_of_no_known_kind_is_not_legal_but_still_attached()
    {
        using var world = new CharacterWorld();
        using var log = new LogCapture();
        var trap = new Trap();

        world.Mgr.CreateCharacter(trap);
        // Null is reported with the same error as an unknown kind and does not throw. The trap is
        // still found by its node id afterwards, but is left out of the object count.
        world.Mgr.CreateCharacter(null);

        Assert.Equal(new[] { "Character is not legal", "Character is not legal" }, log.Messages(LogType.Error));
        Assert.Same(trap, world.Mgr.GetCharacter(trap.NodeID));
        Assert.Equal(0, world.Mgr.GetObjectCount());
    }

    /// <summary>
    /// The life time of 5 counts from the game time at SetLifeTime, here 100. At 104.9 the follower
    /// lives, at 105 it dies. The remaining share is not clamped: after 7 it is 1 - 7 / 5 = -0.4.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(7f, true)]
    public void A_follower_dies_in_the_first_step_at_or_after_its_life_time_and_only_once(float elapsed, bool dies)
    {
        using var world = new CharacterWorld();
        var follower = world.Add<Follower>(1f, 1f, aoi: false);
        var unlimited = world.Add<Follower>(2f, 1f, aoi: false);
        int deaths = 0;
        follower.onDead += _ => deaths++;
        GameLoop.GameTime = 100f;
        follower.SetLifeTime(5);

        GameLoop.GameTime = 100f + elapsed;
        world.Mgr.UpdateLogic(GameLoop.LogicDeltaTime);
        // The second step at the same game time would raise onDead again if a dead follower were
        // still checked for expiry.
        world.Mgr.UpdateLogic(GameLoop.LogicDeltaTime);

        Assert.Equal(dies ? 1 : 0, deaths);
        // A follower without a life time does not expire and reports a full share of 1.
        Assert.False(unlimited.IsDead);
        Assert.Equal(1f, unlimited.GetLifeProc());
        Assert.Equal(1f - elapsed / 5f, follower.GetLifeProc(), 5);
    }

    /// <summary>
    /// Every candidate stands exactly 3 from the asker at (5, 5), so the order of the walk decides.
    /// The tower is registered first to show that the group outranks the time of registration.
    /// </summary>
    [Fact]
    public void The_nearest_of_equally_near_candidates_is_the_earlier_group_then_the_earlier_registered()
    {
        using var world = new CharacterWorld();
        var asker = CharacterWorld.Make<Enemy>(5f, 5f);
        var tower = world.Add<Tower>(8f, 5f, aoi: false);
        var firstEnemy = world.Add<Enemy>(5f, 2f, aoi: false);
        var follower = world.Add<Follower>(2f, 5f, aoi: false);
        var player = world.Add<Player>(5f, 8f, aoi: false);
        var secondEnemy = world.Add<Enemy>(5f, 8f, aoi: false);

        Assert.Same(player, world.Mgr.GetNearest(asker, AnyCamp));
        Assert.Same(firstEnemy, world.Mgr.GetNearest(asker, (int)CampType.Enemy));
        Assert.Same(player, world.Mgr.FindFirstEnemy(asker, (int)CampMask.Enemy));
        // Measured from the player at (5, 8), follower and tower are equally far, about 4.24. The
        // follower wins because its group is walked first.
        Assert.Same(follower, world.Mgr.GetNearest(player, (int)CampType.Player));
        Assert.Equal(new ICharacter[] { player, firstEnemy, secondEnemy, follower, tower }, world.Mgr.GetAllCharacters());
    }

    [Fact]
    public void Range_queries_include_both_ends_and_empty_the_list_first()
    {
        using var world = new CharacterWorld();
        var asker = CharacterWorld.Make<Player>(0f, 0f);
        world.Add<Enemy>(1.9f, 0f, aoi: false);
        var atNear = world.Add<Enemy>(0f, 2f, aoi: false);
        var atFar = world.Add<Enemy>(3f, 4f, aoi: false);
        world.Add<Enemy>(5.1f, 0f, aoi: false);
        // The asker is put in beforehand to show that the query clears the list: it must be gone
        // from the result. The enemy at (3, 4) lies exactly 5 away and counts as inside.
        var result = new List<ICharacter> { asker };

        int count = world.Mgr.GetTargetsInRange(asker, (int)CampType.Enemy, Vector3.Zero, 2f, 5f, result);

        Assert.Equal(2, count);
        Assert.Equal(new ICharacter[] { atNear, atFar }, result);
    }

    /// <summary>
    /// The last row has near above far, which no distance can satisfy, so the query must come back
    /// empty rather than swap the two.
    /// </summary>
    [Theory]
    [InlineData((int)CampType.Enemy, 0f, 3f)]
    [InlineData((int)CampType.Enemy, 2.5f, 6f)]
    [InlineData((int)CampType.Player, 0f, 2f)]
    [InlineData((int)CampType.Player, 3f, 9f)]
    [InlineData(AnyCamp, 4f, 4.5f)]
    [InlineData(AnyCamp, 0f, 0.5f)]
    [InlineData(AnyCamp, 6f, 2f)]
    public void Range_queries_over_every_kind_match_a_filter_of_all_characters_and_the_any_ask_agrees(int camp, float near, float far)
    {
        using var world = new CharacterWorld();
        var asker = world.Add<Player>(0f, 0f, aoi: false);
        world.Add<Player>(1f, 1f, aoi: false);
        world.Add<Enemy>(2f, -1f, aoi: false);
        // The dead and the unselectable enemy stand inside some of the asked ranges, at about 4.24
        // and 0.36, so that a query that skips the CanBeSearch rules would differ from the filter.
        world.Add<Enemy>(-3f, 3f, aoi: false).IsDead = true;
        world.Add<Enemy>(0.2f, 0.3f, aoi: false).Status.AddStatus(StatusHash.Unselectable, true);
        world.Add<Enemy>(4f, 1f, aoi: false);
        world.Add<Follower>(-2f, -2.5f, aoi: false);
        world.Add<Follower>(0f, 5f, aoi: false);
        world.Add<Tower>(-4.2f, 0f, aoi: false);
        world.Add<Tower>(3f, -7f, campType: (int)CampType.Enemy, aoi: false);
        // The plain filter serves as the reference for three roads: the list query, the yes-or-no
        // query and the condition checker. The array keeps the order of the walk, so the
        // comparison also checks the order of the results. The var pattern matches every distance
        // and just gives it a name.
        var expected = world.Mgr.GetAllCharacters().Where(c => CharacterSearcher.CanBeSearch(asker, c, camp)
            && OmbrelAPI.DistanceXZ(asker.Position, c.Position) is var d && d >= near && d <= far).ToArray();
        var result = new List<ICharacter>();

        world.Mgr.GetTargetsInRange(asker, camp, asker.Position, near, far, result);

        Assert.Equal(expected, result);
        Assert.Equal(expected.Length > 0, world.Mgr.HasTargetInRange(asker, camp, asker.Position, near, far));
        Assert.Equal(expected.Length > 0, new Character.Conditions.ContainEnemyInRangeChecker { CampType = camp, nearRange = near, farRange = far }.Execute(asker));
    }

    [Fact]
    public void Enemy_and_teammate_lists_are_new_lists_or_none()
    {
        using var world = new CharacterWorld();
        var player = world.Add<Player>(0f, 0f, aoi: false);
        var follower = world.Add<Follower>(1f, 0f, aoi: false);

        // No match gives null rather than an empty list, so callers have to test for it. The asker
        // itself is not counted as a teammate, which is why the lone enemy gets null as well.
        Assert.Null(world.Mgr.GetEnemyAll(player));
        Assert.Equal(new ICharacter[] { follower }, world.Mgr.GetTeammateAll(player));
        var enemy = world.Add<Enemy>(2f, 0f, aoi: false);
        Assert.Equal(new ICharacter[] { enemy }, world.Mgr.GetEnemyAll(player));
        Assert.NotSame(world.Mgr.GetEnemyAll(player), world.Mgr.GetEnemyAll(player));
        Assert.Null(world.Mgr.GetTeammateAll(enemy));
    }

    /// <summary>
    /// Records each visited character before it answers, so the one that ends the visit is in Seen
    /// too. With Stop left null no character matches, and the visit runs to its end.
    /// </summary>
    sealed class StopAt : ICharacterCallback
    {
        public readonly List<ICharacter> Seen = new();
        public ICharacter? Stop;

        public bool CharacterCallBack(ICharacter ch)
        {
            Seen.Add(ch);
            return !ReferenceEquals(ch, Stop);
        }

        public void Clear() => Seen.Clear();
    }

    [Theory]
    [InlineData("none")]
    [InlineData("player")]
    [InlineData("follower")]
    [InlineData("tower")]
    public void The_friendly_visit_goes_players_followers_towers_and_a_stop_before_the_towers_ends_it(string stopAt)
    {
        using var world = new CharacterWorld();
        var player = world.Add<Player>(0f, 0f, aoi: false);
        var follower = world.Add<Follower>(0f, 0f, aoi: false);
        var tower = world.Add<Tower>(0f, 0f, aoi: false);
        var crystal = world.Add<Tower>(0f, 0f, aoi: false);
        world.Add<Enemy>(0f, 0f, aoi: false);
        var visitor = new StopAt { Stop = stopAt switch { "player" => player, "follower" => follower, "tower" => tower, _ => null } };

        world.Mgr.ForEachPlayerCharacters(visitor, player);

        ICharacter[] all = { player, follower, tower, crystal };
        // A stop at the first tower also keeps the crystal from being visited, hence 3 and not 4.
        // The enemy is in the registry but never expected.
        int seen = stopAt switch { "player" => 1, "follower" => 2, "tower" => 3, _ => 4 };
        Assert.Equal(all.Take(seen), visitor.Seen);
    }

    /// <summary>
    /// NaN leaves that enemy out. The layout text is also read by the test: a text containing 45
    /// turns the front enemy aside, so rewording a row can change its case.
    /// </summary>
    public static TheoryData<string, float, float, string?> AnglePicks => new()
    {
        // the two enemies' placements around a player at (10, 10) facing +z; expected pick
        { "ahead 8, behind 3", 8f, -3f, "ahead" },
        { "ahead 8 off 45 degrees, behind 3", 8f, -3f, "behind" },
        { "only behind", float.NaN, -3f, "behind" },
        { "none", float.NaN, float.NaN, null },
    };

    [Theory]
    [MemberData(nameof(AnglePicks))]
    public void The_angle_pick_prefers_the_nearest_in_front_then_the_nearest_at_all(string layout, float ahead, float behind, string? expected)
    {
        using var world = new CharacterWorld(gridSize: 2f, boundsMin: Vector3.Zero);
        var player = world.Add<Player>(10f, 10f);
        player.IsSelfPlayer = true;
        // The search takes no asker and works from MainPlayer. The player was added before it was
        // flagged as self player, so registration did not set this.
        CharacterMgr.MainPlayer = player;
        player.Rotation = Quaternion.Identity;
        Enemy? front = null, back = null;
        if (!float.IsNaN(ahead))
        {
            bool skew = layout.Contains("45", StringComparison.Ordinal);
            // Turning by 45 degrees keeps the distance at 8 but moves the enemy to about 5.66
            // sideways and 5.66 forward. That is outside the angle of 30, so the enemy 3 behind
            // wins as the nearest at all.
            float side = skew ? ahead * MathF.Sin(MathF.PI / 4f) : 0f;
            float forward = skew ? ahead * MathF.Cos(MathF.PI / 4f) : ahead;
            front = world.Add<Enemy>(10f + side, 10f + forward);
        }
        if (!float.IsNaN(behind)) back = world.Add<Enemy>(10f, 10f + behind);

        var pick = world.Mgr.FindNearestEnemyPriorityInsideAngle(10f, 30f);

        Assert.Same(expected switch { "ahead" => front, "behind" => back, _ => null }, pick);
    }
}
