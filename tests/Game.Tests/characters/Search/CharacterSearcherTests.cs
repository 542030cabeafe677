/*
 * Checks the static CharacterSearcher, whose answer depends on the road a query takes. Searches
 * for the player camp compare the friendly characters, searches for enemies go through grid cells,
 * a tower uses the nearest enemy it tracks, and GetAnyCharacter needs no grid. Characters added
 * with aoi: false are in the registry but not on the grid. The searcher keeps shared state, a list
 * pool and a guard against nested searches, so lists must be handed back and a search must end
 * before the next one starts.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Search;

public sealed class CharacterSearcherTests
{
    const int PlayerCamp = (int)CampType.Player;
    const int EnemyCamp = (int)CampType.Enemy;

    /// <summary>
    /// The two stand 6.5 apart and the search distance is 5. A radius of 1 reaches 6 and misses,
    /// 1.6 reaches 6.6 and hits.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.6f, true)]
    [InlineData(2f, true)]
    public void A_player_search_reaches_the_distance_plus_the_target_radius(float radius, bool found)
    {
        using var world = new CharacterWorld();
        var asker = world.Add<Enemy>(1f, 1f);
        var player = world.Add<Player>(7.5f, 1f, radius: radius);

        Assert.Equal(found ? player : null, CharacterSearcher.GetNearest(asker, 5f, PlayerCamp));
    }

    [Fact]
    public void The_player_search_takes_the_nearest_and_the_earlier_visited_on_ties()
    {
        using var world = new CharacterWorld();
        var asker = world.Add<Enemy>(5f, 5f);
        var tower = world.Add<Tower>(5f, 7f);
        var player = world.Add<Player>(5f, 8f);
        var follower = world.Add<Follower>(3f, 5f);

        // Follower and tower are both 2 away. The follower wins although the tower was added
        // first, since followers are visited before towers.
        Assert.Same(follower, CharacterSearcher.GetNearest(asker, 10f, PlayerCamp));
        world.Mgr.DestroyCharacter(follower);
        Assert.Same(tower, CharacterSearcher.GetNearest(asker, 10f, PlayerCamp));
        // This moves the tower to 3 away, level with the player, and now the player wins as the
        // earlier visited.
        tower.Position = new Vector3(5f, 0f, 2f);
        Assert.Same(player, CharacterSearcher.GetNearest(asker, 10f, PlayerCamp));
    }

    /// <summary>
    /// The enemy at x 5.1 is just 0.2 away but in the next cell, while the two at x 4.1 are 0.8
    /// away in the player's own cell. The search ends at the first match in that cell, so its
    /// answer need not be the nearest one.
    /// </summary>
    [Fact]
    public void The_grid_search_answers_the_first_match_of_the_own_cell_before_a_nearer_one_in_the_next_ring()
    {
        using var world = new CharacterWorld();
        var player = world.Add<Player>(4.9f, 4.5f);
        var first = world.Add<Enemy>(4.1f, 4.5f);
        world.Add<Enemy>(4.1f, 4.5f);
        world.Add<Enemy>(5.1f, 4.5f);

        Assert.Same(first, CharacterSearcher.GetNearest(player, 3f, EnemyCamp));
    }

    [Fact]
    public void A_tower_takes_the_tracked_nearest_enemy_when_it_is_within_the_distance()
    {
        using var world = new CharacterWorld();
        var tower = world.Add<Tower>(5f, 0.5f);
        Assert.Null(CharacterSearcher.GetNearest(tower, 20f, EnemyCamp));

        var far = world.Add<Enemy>(5f, 9.5f);
        var near = world.Add<Enemy>(5f, 4.5f);
        // The status is added after the tower has begun to track this enemy, and the tower still
        // answers with it. The enemy is 4 away: a distance of 4.5 takes it, a distance of 4 does
        // not.
        near.Status.AddStatus(StatusHash.Unselectable, false);

        Assert.Same(near, CharacterSearcher.GetNearest(tower, 4.5f, EnemyCamp));
        Assert.Null(CharacterSearcher.GetNearest(tower, 4f, EnemyCamp));
        // Even with a reach that covers both enemies the tower does not pass on to the farther
        // one.
        Assert.NotSame(far, CharacterSearcher.GetNearest(tower, 20f, EnemyCamp));
    }

    /// <summary>
    /// The near end counts as inside, but far plus radius does not: 5 is refused with radius 0. At
    /// 5.4 a radius of 0.5 reaches 5.5 and takes the enemy, while 0.3 reaches 5.3 and misses.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Rings => new()
    {
        // near, far, distance, radius -> taken
        { 3f, 6f, 2.9f, 0f, false },
        { 3f, 6f, 3f, 0f, true },
        { 0f, 5f, 5.4f, 0.5f, true },
        { 0f, 5f, 5.4f, 0.3f, false },
        { 0f, 5f, 5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Range_searches_take_near_up_to_far_plus_the_radius_and_append(float near, float far, float distance, float radius, bool taken)
    {
        using var world = new CharacterWorld(20, 20);
        var player = world.Add<Player>(2f, 2f);
        var enemy = world.Add<Enemy>(2f + distance, 2f, radius: radius);
        var results = CharacterSearcher.AllocCharacterList();

        CharacterSearcher.GetTargetsInRange(player, EnemyCamp, near, far, results);
        // The second call asks from a point instead of a character and appends to the same list,
        // so a taken enemy is there twice. The returned count is the length of the whole list, not
        // the number added by this call.
        int count = CharacterSearcher.GetTargetsInRange(new Vector3(2f, 0f, 2f), EnemyCamp, near, far, results);

        Assert.Equal(taken ? new ICharacter[] { enemy, enemy } : Array.Empty<ICharacter>(), results);
        Assert.Equal(results.Count, count);
        // Recycling hands the list back to the pool, and the next request gets the same instance,
        // emptied. A caller must therefore not use a list after recycling it.
        CharacterSearcher.RecycleCharacterList(results);
        Assert.Same(results, CharacterSearcher.AllocCharacterList());
        Assert.Empty(results);
    }

    /// <summary>
    /// The enemies are 1, 4 and 8 away. The ring from 0.5 to 6 leaves out the last, so 4 is the
    /// largest; the second ring holds none and gives null.
    /// </summary>
    [Fact]
    public void The_farthest_search_keeps_the_largest_distance_inside_the_ring()
    {
        using var world = new CharacterWorld();
        var player = world.Add<Player>(1f, 1f);
        world.Add<Enemy>(2f, 1f);
        var farthest = world.Add<Enemy>(5f, 1f);
        world.Add<Enemy>(9f, 1f);

        Assert.Same(farthest, CharacterSearcher.GetFarthest(player, EnemyCamp, 0.5f, 6f));
        Assert.Null(CharacterSearcher.GetFarthest(player, EnemyCamp, 8.5f, 8.6f));
    }

    public static TheoryData<string> Refusals => ["unselectable", "dead", "hidden", "trap", "self", "camp"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_targets_are_never_found_on_any_road(string refusal)
    {
        using var world = new CharacterWorld();
        ICharacter enemyTarget = refusal == "trap" ? world.Add<Trap>(5f, 6f, EnemyCamp) : world.Add<Enemy>(5f, 6f);
        // Just the Enemy type gets hidden in this test, so that case has no friendly target and
        // the loop below must cope with null.
        ICharacter? playerTarget = refusal switch
        {
            "trap" => world.Add<Trap>(4f, 5f, PlayerCamp),
            "hidden" => null,
            _ => world.Add<Follower>(4f, 5f),
        };
        // Askers from Make are not registered and so cannot be found themselves. In the self case
        // the target does the asking, which checks that a search skips its own asker.
        ICharacter gridAsker = refusal == "self" ? enemyTarget : CharacterWorld.Make<Player>(5f, 5f);
        ICharacter friendlyAsker = refusal == "self" ? playerTarget! : CharacterWorld.Make<Enemy>(5f, 5f);
        int gridCamp = EnemyCamp;
        int friendlyCamp = PlayerCamp;
        foreach (var target in new[] { enemyTarget, playerTarget })
        {
            switch (refusal)
            {
                case "unselectable": target?.Status.AddStatus(StatusHash.Unselectable, false); break;
                case "dead": if (target is not null) target.IsDead = true; break;
                case "hidden": if (target is Enemy enemy) enemy.IsHideAndPause = true; break;
                // Camp 4 shares no bit with the player or the enemy camp, so neither camp query
                // matches.
                case "camp": if (target is not null) target.CampType = 4; break;
            }
        }
        var results = new List<ICharacter>();

        Assert.Null(CharacterSearcher.GetNearest(gridAsker, 9f, gridCamp));
        Assert.Null(CharacterSearcher.GetFarthest(gridAsker, gridCamp, 0f, 9f));
        Assert.Equal(0, CharacterSearcher.GetTargetsInRange(gridAsker, gridCamp, 0f, 9f, results));
        Assert.Equal(0, world.Mgr.GetTargetsInRange(gridAsker, gridCamp, gridAsker.Position, 0f, 99f, results));
        Assert.Null(world.Mgr.GetNearest(gridAsker, gridCamp));
        Assert.Null(CharacterSearcher.GetNearest(friendlyAsker, 9f, friendlyCamp));
        Assert.Equal(0, CharacterSearcher.GetTargetsInRange(friendlyAsker, friendlyCamp, 0f, 9f, results));
        Assert.Null(CharacterSearcher.GetAnyCharacter(friendlyAsker, (int)CampMask.Self | (int)CampMask.Teammate));
        // Two cases are left out because a find is right there. In the self case the follower is a
        // valid opponent of the asking enemy, and camp 4 lies within the complement of the player
        // camp that the enemy mask stands for.
        if (refusal is not ("self" or "camp")) Assert.Null(CharacterSearcher.GetAnyCharacter(gridAsker, (int)CampMask.Enemy));
    }

    [Fact]
    public void Any_enemy_is_found_anywhere_on_the_map_without_the_grid()
    {
        using var world = new CharacterWorld();
        var player = world.Add<Player>(1f, 1f);
        var stray = world.Add<Enemy>(500f, -300f, aoi: false);

        Assert.Same(stray, CharacterSearcher.GetAnyCharacter(player, (int)CampMask.Enemy));
        Assert.Same(player, CharacterSearcher.GetAnyCharacter(stray, (int)CampMask.Enemy));
        Assert.Null(CharacterSearcher.GetNearest(player, 10f, EnemyCamp));
    }

    /// <summary>A target whose position is read by the search and starts a search of its own.</summary>
    sealed class Meddler : Enemy
    {
        public ICharacter? Inner;
        /// <summary>
        /// Starts as a real character, so a null afterwards proves that the inner search ran and
        /// was refused.
        /// </summary>
        public ICharacter? InnerAnswer = new Enemy(7);

        public override Vector3 Position
        {
            get
            {
                // Every read of the position starts a nested search while Inner is set. The test
                // therefore sets Inner after the character has been added, so that placing it does
                // not trigger one.
                if (Inner is { } asker) InnerAnswer = CharacterSearcher.GetNearest(asker, 9f, EnemyCamp);
                return base.Position;
            }
            set => base.Position = value;
        }
    }

    [Fact]
    public void A_search_started_inside_another_is_refused_and_leaves_the_outer_one_intact()
    {
        using var world = new CharacterWorld();
        using var log = new LogCapture();
        var player = world.Add<Player>(5f, 5f);
        var meddler = world.Add<Meddler>(6f, 5f);
        meddler.Inner = player;

        var found = CharacterSearcher.GetNearest(player, 3f, EnemyCamp);

        Assert.Same(meddler, found);
        Assert.Null(meddler.InnerAnswer);
        Assert.Contains("CharacterSearcher: a search was started inside another search", log.Messages(LogType.Error));
        // With the nesting switched off a new search must work again, which shows that the refusal
        // did not leave the searcher locked.
        meddler.Inner = null;
        Assert.Same(meddler, CharacterSearcher.GetNearest(player, 3f, EnemyCamp));
    }
}
