/*
 * Runs the meadow stage through the real battle entry and checks the scene components placed in
 * it, looked up by object name. Running enters and begins the stage, a scene event, a wave entry
 * or a direct call then switches a component, and RunUntil steps the game until a condition holds.
 * Results are read from the component's fields, the recorded script events and the path grid.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle.SceneParts;

using Entry;

/// <summary>The meadow's scene components in the running stage: the ambush spawner, the guide, the bridge gate and the gate hold.</summary>
public sealed class MeadowSceneTests
{
    static BattleEntryHost Running()
    {
        var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        return host;
    }

    /// <summary>
    /// Fails with the object's name both when the object is missing and when it lacks the
    /// component, so changed scene content is easy to spot.
    /// </summary>
    static T Find<T>(string name) where T : class => SceneObject.Find(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + name);

    static void Send(string name, bool on) => EventMgr.Instance.Dispatch<string, bool, SceneTrigger?>(EventDefine.SceneEvent, name, on, null);

    [Fact]
    public void The_ambush_spawner_makes_three_two_seconds_apart_and_a_second_run_keeps_the_first_three()
    {
        using var host = Running();
        var spawner = Find<SceneSpawner>("Ambush Spawner");
        var times = new List<float>();
        int last = 0;

        Send(spawner.Event!, true);
        // The condition also samples: each time it is evaluated it notes the game time if the list
        // has grown, until the spawner stops.
        host.RunUntil(() =>
        {
            if (spawner.characNodeIDList.Count != last)
            {
                last = spawner.characNodeIDList.Count;
                times.Add(GameLoop.GameTime);
            }
            return !spawner.isStart;
        }, 600);
        var first = spawner.characNodeIDList.ToList();
        Assert.Equal(3, first.Count);
        Assert.Equal(2f, times[2] - times[1], 1);

        Send(spawner.Event!, true);
        // The second run starts its list anew and makes its first enemy within the event itself,
        // without waiting for a frame.
        Assert.Single(spawner.characNodeIDList);
        Assert.DoesNotContain(spawner.characNodeIDList[0], first);
        // Only the list was restarted: the three enemies of the first run must still live in the
        // character manager.
        host.RunUntil(() => first.All(static id => CharacterMgr.Instance!.GetCharacter(id) is Enemy { IsDead: false }));
    }

    [Fact]
    public void The_guide_shows_its_arrow_and_tells_the_scripts_its_position()
    {
        using var host = Running();
        var guide = Find<SceneGuide>("Guide");
        Assert.False(guide.guideObject!.ActiveSelf);

        Send(guide.Event!, true);

        Assert.True(guide.guideObject.ActiveSelf);
        var sent = Assert.Single(host.Events(), static e => e.StartsWith("SceneGuide:", StringComparison.Ordinal));
        // The recorder writes each argument with tostring: the position arrives as a vector table.
        Assert.StartsWith("SceneGuide:MeadowGuide,nil,true,table", sent);
    }

    [Fact]
    public void The_bridge_gate_closes_with_the_first_wave_and_opens_with_the_wave_that_sends_open_bridge()
    {
        using var host = Running();
        var logic = host.Logic;
        var gate = Find<SceneDynamicBlock>("Bridge Gate");
        var bar = gate.blockList.Single();
        var grid = AstarMapMgr.Instance!;
        var cell = grid.AStartMap!.GetGridInfo(grid.WorldPosToGridPos(gate.Transform.Position))!;
        // The cell's count is compared with its value before the gate closes, so other blockers
        // there do not matter.
        int before = cell.characterCount2;

        // The grid changes only when the gate's pending update has run, so the wait includes
        // updateBlock going false.
        host.RunUntil(() => logic.orderIndex >= 1 && !gate.updateBlock, 900);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(before + 1, cell.characterCount2);

        // An entry without enemies that carries only the scene event, handed over directly so that
        // the test need not play up to that wave.
        logic.OnCreateEnemyOrder(new EnemyOrder { Order = 3, DisplayOrder = logic.mCurOrder, SceneEvent = "OpenBridge", EnemyDatas = new(), AttrRatesDic = new() });
        host.RunUntil(() => !gate.updateBlock);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(before, cell.characterCount2);
    }

    [Fact]
    public void An_enemy_told_to_stop_move_to_attack_stands_for_the_seconds_of_the_first_parameter()
    {
        using var host = Running();
        var hold = Find<SceneAITrigger>("Gate Hold");
        var enemy = host.Logic.CreateTestEnemy(2001, 1, new Vector3(0f, 0f, 10f), true)!;
        // The enemy's AI is not there at once, and an event fired before it exists would have
        // nothing to act on.
        host.RunUntil(() => enemy.GetChild<EnemyAI2Component>()?.mEnemyAI is not null);

        enemy.FireAIEvent(hold.Event!, true, hold);

        var ai = enemy.GetChild<EnemyAI2Component>()!.mEnemyAI!;
        // The 2.5 seconds come from the parameters of Gate Hold in the scene content and change
        // with them.
        Assert.Equal(2.5f, ai.forceStopTime);
    }
}
