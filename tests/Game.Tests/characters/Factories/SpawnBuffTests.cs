/*
 * Spawns followers, towers and a hero through their factories and reads their buffs back from a
 * BuffMgr that sits in the game loop beside the world. Views load over frames, so each test runs
 * the world until the character is ready before it looks. The talent list is shared battle data,
 * which Dispose clears even after a failed test.
 */
using Buffs;

namespace Game.Tests.Characters.Factories;

/// <summary>The buffs the spawning road and the hero's revive put on characters.</summary>
public sealed class SpawnBuffTests : IDisposable
{
    readonly SpawnWorld world = new();
    readonly BuffMgr buffs = new();

    /// <summary>
    /// SpawnWorld's constructor resets the game loop, so the manager is attached here, after the
    /// field initializers have run.
    /// </summary>
    public SpawnBuffTests() => GameLoop.AddChild(null, buffs);

    public void Dispose()
    {
        GameLoop.RemoveChild(null, buffs);
        STBattle.GetCurBattleData().towerTalentBuffID.Clear();
        world.Dispose();
    }

    int[] BuffRows(ICharacter character) =>
        buffs.GetHolderBuffs(character.NodeID)?.Select(b => b.BuffConfigID).ToArray() ?? [];

    /// <summary>
    /// Level 9 takes the same groups as level 3, and level 0 takes none, like level 1.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 5004, 5007 })]
    [InlineData(3, new[] { 5004, 5007 })]
    [InlineData(9, new[] { 5004, 5007 })]
    [InlineData(0, new int[0])]
    public void A_follower_takes_the_born_groups_of_its_masters_skill_level(int level, int[] expected)
    {
        var follower = FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 3001, MasterSkillLevel = level, CampType = 1 }, true)!;
        world.RunUntilReady(follower);

        Assert.Equal(expected, BuffRows(follower));
        var first = buffs.GetHolderBuffs(follower.NodeID)?.FirstOrDefault();
        if (first is not null) Assert.Equal([follower.NodeID, follower.NodeID, follower.NodeID], [first.TopCasterNodeID, first.SourceNodeID, first.CasterNodeID]);
    }

    /// <summary>
    /// Talent group 9008 yields buff 5012, which comes before the tower's own 5007; the entry 0
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(4001, new int[0], new[] { 5007 })]
    [InlineData(4001, new[] { 9008, 0 }, new[] { 5012, 5007 })]
    [InlineData(4002, new[] { 9004 }, new[] { 5003 })]
    public void A_tower_takes_the_battles_talent_groups_then_its_born_groups(int towerID, int[] talents, int[] expected)
    {
        STBattle.GetCurBattleData().towerTalentBuffID.AddRange(talents);
        var tower = TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001, TowerID = towerID }, true)!;
        world.RunUntilReady(tower);

        Assert.Equal(expected, BuffRows(tower));
    }

    [Fact]
    public void A_revived_hero_gets_the_revive_buff()
    {
        var hero = PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true });
        world.RunUntilReady(hero);
        hero.ChangeHP(-100000f);
        hero.reviveCount = 1;

        Assert.True(hero.Revive(true));

        Assert.Equal([GlobalDataValue.GetInt("ReviveBuff")], BuffRows(hero));
    }
}
