using System.Numerics;
using Bullets;
using Bullets.BD;

namespace Game.Tests.Bullets;

/// <summary>
/// The link picks read the area cells when those list every registered character, and the registry otherwise; both
/// roads give the same link, ties going by registry order, not by the order of the cells.
/// </summary>
public sealed class ChainLinkTests
{
    static readonly Vector3 Centre = new(10f, 0f, 10f);
    const float Range = 5f;
    const int Crowd = 240;

    /// <summary>
    /// The hero at the centre of 20 x 20 cells and three enemies 3 m from it, registered a, b, c while the cells list them b, c, a;
    /// d was listed 7.5 m off and has since walked to the range's edge without its cell being brought up to date.
    /// </summary>
    static (Characters.CharacterWorld world, Player hero, Dictionary<int, string> names) Stage(bool late)
    {
        var world = new Characters.CharacterWorld(20, 20);
        var hero = world.Add<Player>(Centre.X, Centre.Z);
        // A crowd in a far corner makes the 15 x 15 cells around a pick cheaper to read than the registry.
        for (int i = 0; i < Crowd; i++) world.Add<Enemy>(0.5f, 0.5f);
        var names = new Dictionary<int, string>
        {
            [world.Add<Enemy>(10f, 13f).NodeID] = "a",
            [world.Add<Enemy>(10f, 7f).NodeID] = "b",
            [world.Add<Enemy>(7f, 10f).NodeID] = "c",
        };
        if (late)
        {
            var d = world.Add<Enemy>(10f, 17.5f);
            d.Position = new Vector3(10f, 0f, 15f);
            names[d.NodeID] = "d";
        }
        return (world, hero, names);
    }

    static int IdOf(Dictionary<int, string> names, string name) => names.First(p => p.Value == name).Key;

    static string Pick(string ask, Player hero, Dictionary<int, string> names)
    {
        var hit = new Dictionary<int, bool>();
        var counts = new Dictionary<int, int>();
        var hitList = new List<int>();
        foreach (var id in names.Keys)
            counts[id] = 1;
        int picked = ask switch
        {
            "new" => LightningChainCondition.FindNextTargetEntityID(hero, Centre, hit, Range),
            "new after a" => LightningChainCondition.FindNextTargetEntityID(hero, Centre, new() { [IdOf(names, "a")] = true }, Range),
            "again" => LightningChainCondition.FindNextTargetAgain(hero, Centre, new(), Range, 0, 1),
            "again after c" => LightningChainCondition.FindNextTargetAgain(hero, Centre, counts, Range, IdOf(names, "c"), 5),
            "single" => SingleLockChainCondition.FindNextTargetEntityID(hero, Centre, hitList, Range),
            "single after a b c" => SingleLockChainCondition.FindNextTargetEntityID(hero, Centre, [IdOf(names, "a"), IdOf(names, "b"), IdOf(names, "c")], Range),
            _ => throw new ArgumentException(ask),
        };
        return picked == 0 ? "none" : names[picked];
    }

    [Theory]
    [InlineData("new", false, "a")]
    [InlineData("new after a", false, "b")]
    [InlineData("again", false, "c")]
    [InlineData("again after c", false, "b")]
    [InlineData("single", false, "a")]
    [InlineData("single after a b c", false, "none")]
    [InlineData("again", true, "d")]
    [InlineData("single after a b c", true, "d")]
    public void The_cells_and_the_registry_pick_the_same_link_with_ties_in_registry_order(string ask, bool late, string expected)
    {
        var (world, hero, names) = Stage(late);
        using (world)
        {
            Assert.Equal(world.Mgr.GetObjectCount(), world.Aoi.ListedCount);
            string fromCells = Pick(ask, hero, names);

            // One registered character off the grid is listed nowhere, so the picks go back to the registry.
            world.Add<Follower>(500f, 500f);
            Assert.NotEqual(world.Mgr.GetObjectCount(), world.Aoi.ListedCount);
            string fromRegistry = Pick(ask, hero, names);

            Assert.Equal(expected, fromCells);
            Assert.Equal(expected, fromRegistry);
        }
    }

    [Fact]
    public void A_registered_enemy_listed_in_no_cell_is_still_a_link()
    {
        using var world = new Characters.CharacterWorld(20, 20);
        var hero = world.Add<Player>(Centre.X, Centre.Z);
        world.Add<Enemy>(10f, 12f);
        var unlisted = world.Add<Enemy>(11f, 10f, aoi: false);

        Assert.Equal(unlisted.NodeID, LightningChainCondition.FindNextTargetEntityID(hero, Centre, new(), Range));
    }
}
