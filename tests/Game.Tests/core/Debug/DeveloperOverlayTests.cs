/*
 * Checks the developer overlay inside a running battle. `Battle` writes the developer-mode
 * preference through the delegate it hands to the host and steps once; the tests then read the
 * overlay from the active scene's root objects. `Overlay` searches afresh on each call, so a test
 * sees the scene as it stands after its latest step.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Debug;

using Battle.Entry;

/// <summary>The measuring overlay of the sample stage: for developers only, in English, its command line running cheat commands.</summary>
public sealed class DeveloperOverlayTests
{
    /// <summary>
    /// The preference is written for both cases, 0 as well as 1, so a value left over from
    /// elsewhere can't decide the result.
    /// </summary>
    static BattleEntryHost Battle(bool developer)
    {
        var host = BattleEntryHost.Running(() => Prefs.SetInt(DeveloperMode.PrefKey, developer ? 1 : 0));
        host.Step();
        return host;
    }

    /// <summary>
    /// Inactive roots must be listed too, since the hidden-overlay test reads `ActiveSelf` from the
    /// object found here. `Single` throws if the overlay is absent or present twice.
    /// </summary>
    static SceneObject Overlay()
    {
        var roots = new List<SceneObject>();
        Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Single(o => o.Name == "SimplePerformance");
    }

    static DebugCommandLine CommandLine() => Overlay().GetComponent<DebugCommandLine>()!;

    [Fact]
    public void The_overlay_is_hidden_in_normal_play()
    {
        using var host = Battle(developer: false);
        Assert.False(Overlay().ActiveSelf);
    }

    [Fact]
    public void In_developer_mode_the_overlay_shows_english_switches_and_the_hint()
    {
        using var host = Battle(developer: true);
        Assert.True(Overlay().ActiveSelf);
        // Inactive texts are collected because the panel may be closed; the parent's own
        // `ActiveSelf` then drops texts whose row is switched off.
        var labels = Overlay().Transform.Find("PerfSetting/PerfToggleList")!.SceneObject.GetComponentsInChildren<Text>(true)
            .Where(t => t.SceneObject.Transform.Parent!.SceneObject.ActiveSelf).Select(t => t.Text).ToList();
        Assert.Equal(["Real-time shadows", "720p resolution", "Pause logic", "Slow enemy AI", "Crowd test block"], labels);
        Assert.Equal("Tests", Overlay().Transform.Find("PerfOpenButton/Label")!.SceneObject.GetComponent<Text>()!.Text);
        Assert.Equal("Cheat command, Enter runs it", Overlay().Transform.Find("PerfCommand/Placeholder")!.SceneObject.GetComponent<Text>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_overlay_fades_and_lets_the_pointer_through_while_a_modal_panel_is_open(bool modal)
    {
        using var host = Battle(developer: true);
        if (modal) UIManager.Instance!.ShowUI(EUILayer.Popup, "UIBattlePausePanel", true);
        host.Step();
        var group = Overlay().GetComponent<CanvasGroup>()!;
        Assert.Equal(modal ? DebugOverlayGate.DimmedAlpha : 1f, group.Alpha);
        Assert.Equal(!modal, group.BlocksRaycasts);
    }

    [Fact]
    public void The_command_line_weakens_the_hero_and_wins_and_words_a_failure()
    {
        using var host = Battle(developer: true);
        var line = CommandLine();

        Assert.Equal("OK", line.Run("weak"));
        Assert.Equal(10f, CharacterMgr.MainPlayer!.Attr.GetAttrFloat(AttrHash.HPMax));
        // Only the start is compared, which leaves the reason inside the brackets free to change.
        Assert.StartsWith("failed (", line.Run("addbuff x"), StringComparison.Ordinal);

        Assert.Equal("OK", line.Run("win"));
        Assert.Equal(1, host.Logic.stageResult);
    }
}
