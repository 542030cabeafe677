/*
 * Drives whole battle entries and inspects the stage at the moment it begins and just after. The
 * tests vary the record's tower list, the pet and the resume data, then read the result from
 * host.Logic and CharacterMgr. Towers are looked up by their tower ID, while ServerNodeID, handed
 * out in rising order, gives back the order in which the record listed them. Most checks follow
 * EnterAndBegin directly, but the bus listener captures state in the middle of the start, which is
 * the only way to see its order.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle.Entry;

/// <summary>The stage start once the hero's view is ready: its order, the towers and their selectability.</summary>
public sealed class StageStartTests
{
    /// <summary>
    /// Single throws when the stage holds no tower with this ID or more than one, so callers must
    /// ask for a tower that stands exactly once.
    /// </summary>
    static ICharacter Tower(BattleEntryHost host, int towerID) =>
        CharacterMgr.Instance!.GetCharacter(host.Logic.mAllTower.Values.Single(t => t.TowerID == towerID).ServerNodeID)!;

    static bool Unselectable(ICharacter character) => character.Status.GetStatus(StatusHash.Unselectable);

    /// <summary>A warning marker kept across the scene change, tagged and with an animator below it.</summary>
    static Engine.Animator RaidWarn(float z)
    {
        var marker = new SceneObject("Warn" + z) { Tag = BattleLogic.RaidWarnTag };
        marker.KeepAcrossScenes();
        marker.Transform.Position = new Vector3(0f, 0f, z);
        var child = new SceneObject("Anim");
        child.Transform.SetParent(marker.Transform, false);
        var animator = child.AddComponent<Engine.Animator>();
        // The shake starts switched on, so finding it off later proves that the stage start
        // cleared it.
        animator.SetBool(BattleLogic.ShakeParameter, true);
        return animator;
    }

    [Fact]
    public void The_stage_starts_with_the_event_then_the_bus_then_the_pet_the_hidden_objects_and_the_sorted_warnings()
    {
        using var host = new BattleEntryHost();
        // The meadow's own gate, which stage 101 hides; found while it still shows.
        SceneObject? gate = null;
        var near = RaidWarn(3f);
        var far = RaidWarn(9f);
        var seenAtBus = new List<string>();
        // Takes a snapshot while the bus event is being sent: the events so far, whether the pet
        // exists and whether the gate shows. An absent pet and a visible gate prove that both
        // steps come after the bus.
        Action onBus = () =>
        {
            seenAtBus.AddRange(host.Events());
            seenAtBus.Add("pet:" + (BattleLogic.Instance?.playerPet is not null));
            gate = SceneObject.Find("Intro_Gate");
            seenAtBus.Add("gate:" + gate?.ActiveSelf);
        };
        EventMgr.Instance.AddListener(EventDefine.StageBegin, onBus);
        try
        {
            host.EnterAndBegin(BattleEntryHost.Record(petID: 3101));
        }
        finally
        {
            // Removed even when the entry throws, so the listener does not stay on the bus.
            EventMgr.Instance.RemoveListener(EventDefine.StageBegin, onBus);
        }

        // The listener added two notes at the end, so the third item from the end is the last
        // event sent before the bus.
        Assert.Equal("BattleStart:" + BattleEntryHost.Stage, seenAtBus[^3]);
        Assert.Equal(["pet:False", "gate:True"], seenAtBus[^2..]);
        var hero = CharacterMgr.MainPlayer!;
        var pet = host.Logic.playerPet!;
        Assert.Equal(hero.Position + new Vector3(0f, 0f, BattleLogic.PetOffsetZ), pet.Position);
        Assert.False(gate!.ActiveSelf);
        // The meadow's own two warnings are listed too, all by z from largest to smallest.
        var warns = host.Logic.raidWarnAnims;
        Assert.Equal([far, near], warns.Where(a => a == far || a == near));
        Assert.Equal(warns.OrderByDescending(static a => a.SceneObject.Transform.Position.Z), warns);
        // Two markers made here and two from the meadow.
        Assert.Equal(4, warns.Count);
        Assert.All(host.Logic.raidWarnAnims, a => Assert.False(a.GetBool(BattleLogic.ShakeParameter)));
    }

    [Fact]
    public void A_stage_without_towers_begins_as_soon_as_the_hero_is_in()
    {
        using var host = new BattleEntryHost();
        World.EnterBattle(BattleEntryHost.Record(towers: []), null);
        host.RunUntil(() => CharacterMgr.MainPlayer is { IsViewObjReady: true });

        // Only the hero's view was waited for; with no towers to wait on, the stage must have
        // begun by then without a further step.
        Assert.True(host.Logic.IsBegin);
        Assert.Empty(host.Logic.mAllTower);
    }

    // Only the first tower of the record starts unselectable, and a lone tower loses it.
    [Theory]
    [InlineData(new[] { 4002 }, new bool[] { false })]
    [InlineData(new[] { 4001, 4002, 4003 }, new[] { true, false, false })]
    [InlineData(new[] { 4002, 4001 }, new[] { true, false })]
    public void Only_the_first_tower_starts_unselectable_unless_it_stands_alone(int[] towers, bool[] unselectable)
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record(towers: towers));

        // Results are read in record order. With 4002 listed before 4001 it is 4002 that starts
        // unselectable, so the rule follows the position and not the ID.
        Assert.Equal(unselectable, towers.Select(id => Unselectable(Tower(host, id))));
    }

    [Fact]
    public void The_crystal_turns_selectable_when_the_second_tower_falls()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var crystal = Tower(host, 4001);

        Tower(host, 4002).Dead();
        // With 4002 gone, 4001 and 4003 still stand, so the crystal stays protected. The next fall
        // leaves it alone, and the status goes without a frame in between.
        Assert.True(Unselectable(crystal));
        Tower(host, 4003).Dead();

        Assert.False(Unselectable(crystal));
        Assert.Equal([4001], host.Logic.mAllTower.Values.Select(t => t.TowerID));
    }

    [Fact]
    public void A_resume_skips_towers_missing_from_the_save_but_keeps_their_ids_taken()
    {
        using var host = new BattleEntryHost();
        var revert = new BattleRevertData();
        // The record lists three towers and the save only two; 4002 is the one left out.
        revert.towerAttrDict[4001] = new();
        revert.towerAttrDict[4003] = new();

        host.EnterAndBegin(BattleEntryHost.Record(), revert);

        var towers = host.Logic.mAllTower.Values.OrderBy(t => t.ServerNodeID).ToList();
        Assert.Equal([4001, 4003], towers.Select(t => t.TowerID));
        // If 4001 has node ID n, the skipped 4002 still uses up n+1 and 4003 gets n+2. Closing the
        // gap would shift the IDs of the towers after a skipped one.
        Assert.Equal(2, towers[1].ServerNodeID - towers[0].ServerNodeID);
    }

    // An unknown tower and a tower with no point in the scene data: both leave the stage, which still begins.
    [Theory]
    [InlineData(new[] { 4001, 9999, 4003 }, new[] { 4001, 4003 }, BattleLogic.TowerDroppedError)]
    [InlineData(new[] { 4001, 4002, 4003, 4002 }, new[] { 4001, 4002, 4003 }, BattleLogic.NoTowerPointError)]
    public void A_tower_that_cannot_stand_is_logged_and_dropped_and_the_stage_begins_without_it(int[] towers, int[] standing, string error)
    {
        using var host = new BattleEntryHost();

        host.EnterAndBegin(BattleEntryHost.Record(towers: towers));

        // In the second case the repeated 4002 at the end is the tower without a point, so the
        // first 4002 remains and each standing ID is found just once.
        Assert.Equal(standing, host.Logic.mAllTower.Values.OrderBy(t => t.ServerNodeID).Select(t => t.TowerID));
        // Only the start is compared, because the message may go on with details of the tower.
        Assert.Contains(host.Logs.Messages(LogType.Error), m => m.StartsWith(error, StringComparison.Ordinal));
        Assert.All(standing, id => Assert.True(Tower(host, id).IsViewObjReady));
    }
}
