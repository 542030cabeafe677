/*
 * Plays one battle through three staged events in a fixed order: the ambush, the raid warning,
 * then the gate. Each stage moves the hero by an injected key or pushes the battle clock forward,
 * then polls game state with RunUntil before checking it. The clock is only raised, so the raid at
 * about 20 has to be checked before the gate at about 40. The gate is judged by comparing pixels
 * of two screenshots; the others are just saved.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The meadow's dressing played from the main menu: the hero walks with the keyboard into the stay trigger, which
/// fires the ambush; a raid's warning flag shakes; the bridge gate opens when the third wave is released.
/// </summary>
[Collection("Engine")]
public sealed class SceneTriggerWindowTests
{
    readonly WindowFixture _window;

    public SceneTriggerWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static void Save(ScreenImage shot, string name) =>
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, name + ".png"));

    /// <summary>
    /// Sum of the channel distances, from 0 to 765, ignoring alpha: (100, 120, 90) against (110,
    /// 100, 90) gives 10 + 20 + 0 = 30.
    /// </summary>
    static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void The_hero_walks_into_the_stay_trigger_a_raid_warning_shakes_and_the_gate_opens_with_the_third_wave()
    {
        // Opened before the game, so exceptions logged while it starts also fail the last check.
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        var host = game.Host;
        game.EnterFirstStage();
        var trigger = host.Run(static () => SceneObject.Find("Trap Ambush")!.GetComponent<SceneTrigger>()!);
        var spawner = host.Run(static () => SceneObject.Find("Ambush Spawner")!.GetComponent<SceneSpawner>()!);

        host.Backend.Injected.PressKey(KeyCode.RightArrow);
        game.RunUntil(() => CharacterMgr.MainPlayer!.Position.X > 3f, 20);
        // An injected key stays down until released, so without this the hero would keep walking
        // during the waits below.
        host.Backend.Injected.ReleaseKey(KeyCode.RightArrow);
        game.RunUntil(() => trigger.playerEnter, 10);
        Save(host.Screenshot(), "scene-trigger-staying");
        game.RunUntil(() => spawner.characNodeIDList.Count > 0, 20);
        Assert.True(host.Run(() => trigger.IsInCooldown()));
        Save(host.Screenshot(), "scene-trigger-fired");

        // The second wave's number reaches the stage's raid event; the clock is moved on to its release.
        var logic = host.Run(static () => BattleLogic.Instance!);
        // Max keeps the clock from running backwards: 12 becomes 19.9, while 25 stays 25.
        host.Run(() => logic.mCurGameTime = Math.Max(logic.mCurGameTime, 19.9f));
        game.RunUntil(() => RandomEvent.RandomEventMgr.Instance!.raidWarnAnimDic.Count > 0, 20);
        var flag = host.Run(static () => RandomEvent.RandomEventMgr.Instance!.raidWarnAnimDic.Values.First());
        var angles = new List<float>();
        // One frame cannot show motion, so the angle is sampled over 12 frames; readings from 2 to
        // 9 spread by 7 and pass.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            angles.Add(host.Run(() => flag.Transform.LocalEulerAngles.Z));
        }
        Assert.True(host.Run(() => flag.GetBool(BattleLogic.ShakeParameter)));
        Assert.True(angles.Max() - angles.Min() > 5f, "the flag stands still: " + string.Join(", ", angles));
        Save(host.Screenshot(), "raid-warning-shaking");

        var gate = host.Run(static () => SceneObject.Find("Bridge Gate")!.GetComponent<SceneDynamicBlock>()!);
        Assert.True(host.Run(() => gate.activeStatus));
        // Both points are projected once, while the gate is closed, and reused on the open
        // picture: one above the first block, the other lower and 1.5 to its side for the ground.
        var (camera, at, aside) = host.Run(() =>
        {
            var cam = Camera.Main!;
            var bar = gate.blockList[0].Transform.Position;
            return (cam, cam.WorldToScreenPoint(bar + new Vector3(0f, 1f, 0f)), cam.WorldToScreenPoint(bar + new Vector3(0f, -1f, 1.5f)));
        });
        var closed = host.Screenshot();
        Save(closed, "bridge-gate-closed");
        host.Run(() => logic.mCurGameTime = Math.Max(logic.mCurGameTime, 39.9f));
        // Waits for updateBlock to clear as well, so the picture is not taken while the block is
        // still changing.
        game.RunUntil(() => !gate.activeStatus && !gate.updateBlock, 30);
        host.StepFrames(3);
        var open = host.Screenshot();
        Save(open, "bridge-gate-open");
        Assert.True(Difference(ScreenAssert.At(closed, at), ScreenAssert.At(open, at)) > 40,
            "the gate's place looks the same: " + ScreenAssert.At(closed, at) + " then " + ScreenAssert.At(open, at));
        Assert.True(Difference(ScreenAssert.At(open, at), ScreenAssert.At(open, aside)) < 60,
            "the opened gate's place is not ground: " + ScreenAssert.At(open, at) + " against " + ScreenAssert.At(open, aside));
        Assert.Empty(log.Messages(LogType.Exception));
    }
}
