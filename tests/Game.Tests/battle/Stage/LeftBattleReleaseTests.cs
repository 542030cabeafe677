using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>
/// Battles entered from the main menu and left back to it, one after another in one process: nothing of a left
/// battle or a closed panel stays reachable, and the scripts hold as many host objects as on the first menu visit.
/// </summary>
public sealed class LeftBattleReleaseTests
{
    static SceneObject Panel(string name) => UIManager.Instance!.FindUIByName(name) ?? throw new Xunit.Sdk.XunitException(name + " is not open");

    static void Press(SceneObject panel, string path) => LuaUIHelper.GetUIButton(panel.Transform, path)!.Press();

    static int ScriptHeldObjects() => LuaMgr.Instance!.Env!.Objects.LiveCount;

    /// <summary>The scene objects and components the scripts hold, by name and kind.</summary>
    static List<string> HeldEngineObjects() =>
        LuaMgr.Instance!.Env!.Objects.Held<Engine.Object>().Select(o => o.GetType().Name + " " + o.Name).Order().ToList();

    /// <summary>Script garbage and managed garbage, twice, so what each side's finalizers let go is collected too.</summary>
    static void FullCollect(BattleEntryHost host)
    {
        for (int i = 0; i < 3; i++)
        {
            LuaMgr.Instance!.GC();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.Step();
        }
        GC.Collect();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> WatchPanels(params string[] names) =>
        names.Select(n => (n, new WeakReference(Panel(n)))).ToList();

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> WatchBattle()
    {
        var characters = CharacterMgr.Instance!;
        var watched = new List<(string, WeakReference)>
        {
            ("referee", new WeakReference(BattleLogic.Instance!)),
            ("hero", new WeakReference(CharacterMgr.MainPlayer!)),
            ("hero model", new WeakReference(CharacterMgr.MainPlayer!.modelRoot!)),
            ("battle panel", new WeakReference(Panel("UIBattlePanel"))),
        };
        foreach (var enemy in characters.GetAllEnemiesList()) watched.Add(("enemy " + enemy.NodeID, new WeakReference(enemy)));
        foreach (var tower in characters.GetAllTowersList()) watched.Add(("tower " + tower.NodeID, new WeakReference(tower)));
        return watched;
    }

    static void AssertDead(List<(string What, WeakReference Ref)> watched, int round)
    {
        var alive = watched.Where(w => w.Ref.IsAlive).Select(w => w.What).ToList();
        Assert.True(alive.Count == 0, "after leaving battle " + round + " still alive: " + string.Join(", ", alive));
    }

    [Fact]
    public void Three_battles_left_back_to_the_main_menu_leave_no_battle_object_or_closed_panel_alive()
    {
        using var host = new BattleEntryHost();
        World.EnterLogin();
        host.RunUntil(() => host.Events().Contains("EnterLogin"));
        var watched = WatchPanels("UILoginPanel");
        Press(Panel("UILoginPanel"), "StartButton");
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.Step();
        FullCollect(host);
        var menuObjects = HeldEngineObjects();
        int afterFirst = 0;

        for (int round = 1; round <= 3; round++)
        {
            watched.AddRange(WatchPanels("UIMainPanel"));
            Press(Panel("UIMainPanel"), "Menu/StartButton");
            host.RunUntil(() => BattleLogic.Instance is { IsBegin: true } && CharacterMgr.MainPlayer is { IsViewObjReady: true });
            // Long enough for the first waves to come and the first blows to be struck.
            host.RunUntil(() => CharacterMgr.Instance!.GetAllEnemiesList().Count > 0, 40 * 60);
            host.RunUntil(() => HitChecker.Results[0] is not null, 60 * 60);
            watched.AddRange(WatchBattle());

            host.Menu.ClearEvents();
            World.EnterMain();
            host.RunUntil(() => host.Events().Contains("EnterMain"));
            host.Step();
            FullCollect(host);

            AssertDead(watched, round);
            // The combat scratch buffers were emptied at the battle's end, not merely counted back.
            Assert.All(HitChecker.Results.Concat(HitChecker.Results1).Concat(HitChecker.Results2), Assert.Null);
            Assert.Empty(HitChecker.tempHits);
            Assert.Null(HitPoint.tempDamageGroup.beHitter);
            Assert.Equal(menuObjects, HeldEngineObjects());
            // The binding's own entries (type proxies, method wrappers) grow only with methods called the first time.
            if (round == 1) afterFirst = ScriptHeldObjects();
            else Assert.Equal(afterFirst, ScriptHeldObjects());
        }
    }
}
