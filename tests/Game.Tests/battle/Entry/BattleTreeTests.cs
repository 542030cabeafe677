/*
 * Checks which managers a battle tree holds and in what order, how the battle scene ends, and
 * where hero and towers stand. Each test enters a real battle through BattleEntryHost and then
 * reads the static game tree and managers. TableOrder is the shared expectation:
 * AssertManagersInOrder compares it with the tree's children and with the logic pass.
 */
using Engine;
using Nodes;

namespace Game.Tests.Battle.Entry;

/// <summary>The battle tree's managers and the battle scene controller's end.</summary>
public sealed class BattleTreeTests
{
    // The managers in table order; managers of other subsystems may stand between them.
    static readonly Type[] TableOrder =
    [
        typeof(TimeTaskMgr), typeof(SelfInputMgr), typeof(SkillIndicatorMgr), typeof(CharacterMgr), typeof(EffectMgr), typeof(global::Bullets.BulletMgr),
        typeof(AstarMapMgr), typeof(AOIMgr), typeof(global::Buffs.BuffMgr), typeof(BattleLogic),
    ];

    /// <summary>
    /// Drops nodes whose exact type is not in the table but keeps order and duplicates, so a
    /// manager made twice fails the comparison.
    /// </summary>
    static List<Type> Managers(IEnumerable<INode> nodes) => nodes.Select(n => n.GetType()).Where(TableOrder.Contains).ToList();

    static void AssertManagersInOrder()
    {
        var tree = Assert.IsType<BattleTree>(GameLoop.GetGameTree()!.BattleTree);
        Assert.Equal(TableOrder, Managers(tree.Childs));
        // The effect manager is the fifth of the tree's managers.
        Assert.IsType<EffectMgr>(tree.Childs.ElementAt(4));
        var inPass = Managers(GameLoop.LogicPassOrderForTests());
        // Only managers that implement IUpdateLogic take part in the pass, so the expected list is
        // cut down to those.
        Assert.Equal(TableOrder.Where(t => typeof(IUpdateLogic).IsAssignableFrom(t)), inPass);
    }

    [Fact]
    public void The_managers_are_made_once_in_table_order_and_walk_in_it_in_a_second_battle_too()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        AssertManagersInOrder();

        var tree = (BattleTree)GameLoop.GetGameTree()!.BattleTree!;
        // Both calls repeat work already done on entering the battle and must add no second set of
        // managers.
        tree.InitBattleMgr();
        tree.LoadedNewSceneCallback(SceneCtlMgr.Instance!.GetCurSceneCtl()!);
        host.Step();
        AssertManagersInOrder();

        World.EnterMain();
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        // The loop is gone between battles, so the second battle has to build its managers anew.
        Assert.Null(GameLoop.Instance);
        host.EnterAndBegin(BattleEntryHost.Record());
        AssertManagersInOrder();
    }

    [Fact]
    public void The_battle_scene_ends_by_telling_the_scripts_last_and_its_loader_goes()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var loader = BattleDataLoader.Instance!;
        // Cleared so that the list holds only what leaving the battle reports.
        host.Menu.ClearEvents();
        World.EnterMain();

        var events = host.Events();
        // No frame has run since EnterMain was called, so ExitBattle comes within that call, while
        // the EnterMain event is still to come.
        Assert.Equal("ExitBattle", events[^1]);
        Assert.DoesNotContain("EnterMain", events);
        host.Step();
        Assert.False(Engine.Object.Alive(loader));
    }

    [Fact]
    public void The_hero_stands_on_the_scenes_player_point_and_the_towers_on_their_points()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());

        var data = SceneMachineData.Load(BattleEntryHost.StageScene);
        var hero = CharacterMgr.MainPlayer!;
        Assert.Equal(SceneMachineData.FindPlayerPoint(data), hero.Position);
        Assert.Equal(hero.Position, hero.transform!.Position);
        var towers = host.Logic.mAllTower.Values.OrderBy(t => t.ServerNodeID).ToList();
        // Sorting by node id gives the record's order, so ids were handed out in the order of the
        // tower list.
        Assert.Equal([4001, 4002, 4003], towers.Select(t => t.TowerID));
        for (int i = 0; i < towers.Count; i++)
        {
            var tower = CharacterMgr.Instance!.GetCharacter(towers[i].ServerNodeID)!;
            Assert.True(tower.IsViewObjReady);
            // Tower points are looked up from 1, so the first tower, 4001 at index 0, stands on
            // point 1.
            Assert.Equal(data.TowerDatas![i + 1].Position, tower.transform!.Position);
        }
    }
}
