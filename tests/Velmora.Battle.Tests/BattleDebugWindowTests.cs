using Engine;
using Engine.UI;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// A developer's look at the battle: the measuring overlay in its corner, the test block switched on from its panel,
/// then pause, give up, see the loss and go back to the main menu; and the overlay's command line typed into.
/// </summary>
[Collection("Engine")]
public sealed class BattleDebugWindowTests
{
    readonly WindowFixture _window;

    public BattleDebugWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static Transform ToggleRow(string label)
    {
        var list = SceneObject.Find("PerfToggleList")!.Transform;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            if (row.SceneObject.ActiveSelf && row.SceneObject.GetComponentInChildren<Text>()?.Text == label) return row;
        }
        throw new InvalidOperationException("no switch " + label);
    }

    /// <summary>Runs the steps in developer mode; the data folder is shared, so the setting goes again afterwards.</summary>
    void AsDeveloper(Action<StartedGame> steps)
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        game.Host.Run(() => Prefs.SetInt(DeveloperMode.PrefKey, 1));
        try
        {
            steps(game);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Take(30)) + "\n" + e);
        }
        finally
        {
            game.Host.Run(() => Prefs.DeleteKey(DeveloperMode.PrefKey));
        }
    }

    [Fact]
    public void The_overlay_counts_the_battle_the_block_switch_shows_the_block_and_giving_up_shows_the_loss() => AsDeveloper(Run);

    /// <summary>Clicks the command line, types the line with the keyboard and presses Enter; returns the answer shown.</summary>
    static string Type(StartedGame game, string line)
    {
        StartedGame.Click(game.Host, "PerfCommand");
        game.Host.Backend.Injected.TypeText(line);
        game.Host.Step();
        game.Host.Backend.Injected.PressKey(KeyCode.Enter);
        game.Host.Step();
        game.Host.Backend.Injected.ReleaseKey(KeyCode.Enter);
        game.Host.StepFrames(2);
        return game.Host.Run(() => SceneObject.Find("PerfAnswer")!.GetComponent<Text>()!.Text);
    }

    [Fact]
    public void Weak_and_win_typed_into_the_command_line_weaken_the_hero_and_win_the_stage() => AsDeveloper(game =>
    {
        game.EnterFirstStage();
        var start = game.Host.Run(() => CharacterMgr.MainPlayer!.Position);

        Assert.Equal("weak: OK", Type(game, "weak"));
        Assert.Equal((1f, 10f), game.Host.Run(() => (CharacterMgr.MainPlayer!.Attr[AttrHash.AttackVal], CharacterMgr.MainPlayer.Attr[AttrHash.HPMax])));
        // Typing is not playing: the letters neither moved the hero nor cast ("e" is a skill key).
        Assert.Equal(start, game.Host.Run(() => CharacterMgr.MainPlayer!.Position));

        Assert.Equal("win: OK", Type(game, "win"));
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UIBattleResultPanel") == true, 10);
        Assert.Equal("Victory", game.Host.Run(() => SceneObject.Find("UIBattleResultPanel")!.Transform.Find("Window/Title")!.SceneObject.GetComponent<Text>()!.Text));
        StartedGame.Click(game.Host, "BackButton");
        game.RunToMainMenu();
    });

    static void Run(StartedGame game)
    {
        game.EnterFirstStage();

        // The counter text comes once a second of game time.
        game.RunUntil(() => SceneObject.Find("PerfText")?.GetComponent<RichText>()?.Text.StartsWith("FPS:", StringComparison.Ordinal) == true);
        var (text, count) = game.Host.Run(() => (SceneObject.Find("PerfText")!.GetComponent<RichText>()!.Text, CharacterMgr.Instance!.GetObjectCount()));
        Assert.Matches("^FPS:[0-9]+\nObj:[0-9]+\nEF:[0-9]+,[0-9]+$", text);
        Assert.Contains("\nObj:", text);
        Assert.True(count >= 4, "hero and three towers: " + count);

        StartedGame.Click(game.Host, "PerfOpenButton");
        Assert.True(game.Host.Run(() => SceneObject.Find("PerfSetting")?.ActiveSelf == true));
        StartedGame.Click(game.Host, () => ToggleRow("Crowd test block"));
        var shown = game.Host.Run(() =>
        {
            var block = SceneObject.Find(SimplePerformance.TestBlockName)!.Transform;
            return Enumerable.Range(0, block.ChildCount).Select(i => block.GetChild(i).SceneObject.ActiveSelf).ToList();
        });
        Assert.Equal([true, true, true], shown);
        game.Host.StepFrames(5);
        var shot = game.Host.Screenshot();
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, "battle-debug.png"));

        StartedGame.Click(game.Host, "PauseButton");
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UIBattlePausePanel") == true, 5);
        StartedGame.Click(game.Host, "GiveUpButton");
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UIBattleResultPanel") == true, 2);
        Assert.Equal("Defeat", game.Host.Run(() => SceneObject.Find("UIBattleResultPanel")!.Transform.Find("Window/Title")!.SceneObject.GetComponent<Text>()!.Text));

        StartedGame.Click(game.Host, "BackButton");
        game.RunToMainMenu();
    }
}
