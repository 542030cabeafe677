/*
 * Runs debug command lines and checks their answer, their effect on the battle and the tip they
 * show. Most tests start a battle with BattleApiHost.Running() and read its logic, hero or panels
 * afterwards, while one uses a script host without a battle to see the commands refused. Both
 * classes read the tip through CheatCmdTests.TipText.
 */
using Engine;

namespace Game.Tests.Core.Debug;

using Battle.Entry;
using Script.Api;

/// <summary>Debug command lines that end the stage, switch modes or run nothing, in a running battle and outside one.</summary>
public sealed class CheatCmdTests
{
    /// <summary>
    /// Null when there is no UI manager, no tip panel or only an inactive one, so text left in a
    /// closed panel does not pass for a new tip.
    /// </summary>
    internal static string? TipText() =>
        UIManager.Instance?.FindUIByName(UICommonTipsPanel.PanelName) is { ActiveSelf: true } tip ? tip.GetComponent<UICommonTipsPanel>()?.showText?.Text : null;

    // The command word is lower-cased; words after the argument are ignored.
    [Theory]
    [InlineData("win", 1)]
    [InlineData("WIN", 1)]
    [InlineData("Win", 1)]
    [InlineData("win now please", 1)]
    [InlineData("lose", 2)]
    public void Win_and_lose_end_the_stage_in_any_case(string line, int result)
    {
        using var host = BattleApiHost.Running();

        // Goes through the script-facing STBattle, while the other tests call CheatCmd directly.
        Assert.True(STBattle.ExecCheatCmd(line));

        Assert.True(host.Logic.isStageEnded);
        Assert.Equal(result, host.Logic.stageResult);
    }

    [Theory]
    [InlineData("skillcd 0", true, "进入无CD模式")]
    [InlineData("skillcd 1", false, "退出无CD模式")]
    [InlineData("skillcd 7", false, "退出无CD模式")]
    public void Skillcd_0_switches_the_no_cooldown_mode_on_and_any_other_number_off(string line, bool on, string tip)
    {
        using var host = BattleApiHost.Running();
        // Starts from the opposite mode, so the command has to make the change itself.
        host.Logic.mNoSkillCDModel = !on;

        Assert.True(CheatCmd.ExecCheatCmd(line));

        Assert.Equal(on, host.Logic.mNoSkillCDModel);
        // The battle logic and the hero's skill component each hold a flag, and the command must
        // leave them in agreement.
        Assert.Equal(on, BattleApiHost.Skills.mNoSkillCD);
        Assert.Equal(tip, TipText());
    }

    // An empty line and an unknown word run nothing and answer true; a bad argument answers false.
    [Theory]
    [InlineData("", true)]
    [InlineData("dance", true)]
    [InlineData("dance 5", true)]
    [InlineData("battle_exp", false)]
    [InlineData("battle_exp x", false)]
    [InlineData("battle_exp 2.5", false)]
    [InlineData("joystick abc", false)]
    public void Lines_that_run_nothing_change_nothing(string line, bool answer)
    {
        using var host = BattleApiHost.Running();
        // A starting value other than 0 reveals both an addition and a reset.
        host.Logic.mPlayerExp = 3;

        Assert.Equal(answer, CheatCmd.ExecCheatCmd(line));

        Assert.Equal(3, host.Logic.mPlayerExp);
        Assert.False(host.Logic.isStageEnded);
        Assert.Null(TipText());
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("skillcd 0")]
    [InlineData("battle_exp 1")]
    [InlineData("weak")]
    [InlineData("addbuff 5001")]
    [InlineData("tower_hp 1")]
    public void Outside_a_battle_a_battle_command_logs_its_name_and_answers_false(string line)
    {
        // Only the script environment is set up here, with no battle for the commands to act on.
        using var lua = new Script.LuaHostFixture(ScriptApiTypes.Register);

        Assert.False(CheatCmd.ExecCheatCmd(line));

        // The logged prefix carries the command word without its argument: "skillcd 0" gives
        // "CheatCmd skillcd:".
        Assert.Contains(lua.Logs.Messages(LogType.Error), m => m.StartsWith("CheatCmd " + line.Split(' ')[0] + ":", StringComparison.Ordinal));
    }
}

/// <summary>Debug command lines that change the hero, the towers and the stick of a running battle.</summary>
public sealed class HeroCheatCmdTests
{
    static string? TipText() => CheatCmdTests.TipText();

    [Fact]
    public void Tower_hp_sets_every_living_tower_and_leaves_the_dead_alone()
    {
        using var host = BattleApiHost.Running();
        var towers = CharacterMgr.Instance!.GetAllTowersList();
        var dead = towers[^1];
        dead.IsDead = true;
        // At health 0 the dead tower meets the check after "tower_hp 0" whether or not the command
        // touched it; the real test of that is the 40 set further down.
        dead.Attr.SetAttr(AttrHash.HPCur, 0f);

        Assert.True(CheatCmd.ExecCheatCmd("tower_hp 0"));
        Assert.All(towers, t => Assert.Equal(0f, t.Attr[AttrHash.HPCur]));
        // 40 differs from the 5 about to be set, so it would be overwritten if the command reached
        // dead towers.
        dead.Attr.SetAttr(AttrHash.HPCur, 40f);
        Assert.True(CheatCmd.ExecCheatCmd("tower_hp 5"));

        Assert.Equal(40f, dead.Attr[AttrHash.HPCur]);
        Assert.All(towers.Where(t => !t.IsDead), t => Assert.Equal(5f, t.Attr[AttrHash.HPCur]));
    }

    [Fact]
    public void Weak_leaves_the_hero_attack_1_and_health_10_and_says_so()
    {
        using var host = BattleApiHost.Running();

        Assert.True(CheatCmd.ExecCheatCmd("weak"));

        var attr = BattleApiHost.Hero.Attr;
        // The maximum falls to 10 together with the current health.
        Assert.Equal((1f, 10f, 10f), (attr[AttrHash.AttackVal], attr[AttrHash.HPMax], attr[AttrHash.HPCur]));
        Assert.Equal("OnWeakPlayer！", TipText());
    }

    [Fact]
    public void Battle_exp_adds_to_the_hero_experience()
    {
        using var host = BattleApiHost.Running();
        // Starting from 3 separates adding from overwriting: 3 + 25 = 28.
        host.Logic.mPlayerExp = 3;

        Assert.True(CheatCmd.ExecCheatCmd("battle_exp 25"));

        Assert.Equal(28, host.Logic.mPlayerExp);
    }

    [Fact]
    public void Addbuff_puts_the_buff_on_the_hero_and_two_spaces_leave_the_argument_empty()
    {
        using var host = BattleApiHost.Running();
        int hero = BattleApiHost.Hero.NodeID;

        // The line is split at each single space, so the argument is the empty text between the
        // two spaces and 5001 becomes an ignored third word.
        Assert.False(CheatCmd.ExecCheatCmd("addbuff  5001"));
        Assert.Empty(Buffs.BuffMgr.Instance!.GetBuffs(hero, 5001));
        Assert.Contains(host.Logs.Messages(LogType.Error), m => m.StartsWith("CheatCmd addbuff:", StringComparison.Ordinal));

        Assert.True(CheatCmd.ExecCheatCmd("addbuff 5001"));
        // The hero counts as both caster and source of a buff added this way.
        Assert.Single(Buffs.BuffMgr.Instance!.GetBuffs(hero, 5001), b => b.CasterNodeID == hero && b.SourceNodeID == hero);
    }

    [Fact]
    public void Joystick_without_the_battle_panel_only_shows_its_tip()
    {
        using var host = BattleApiHost.Running();
        // Closing the panel takes away the stick, yet the command must still answer true and show
        // its tip.
        UIManager.Instance!.CloseUIByName(BattleSceneCtl.BattlePanelName, false);

        Assert.True(CheatCmd.ExecCheatCmd("joystick 0.5"));

        Assert.Equal("OnUpdateJoystickValue！", TipText());
    }

    [Fact]
    public void Joystick_sets_the_threshold_of_the_battle_panel_stick()
    {
        using var host = BattleApiHost.Running();
        var panel = UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!;
        var stick = panel.Transform.Find(CheatCmd.JoystickPath)?.SceneObject.GetComponent<UIJoystick>();
        // The shipped panel's stick when it has one, else one put where the command looks.
        if (stick is null)
        {
            var made = new SceneObject("UIJoystick");
            // The new object's name and its place under "Root" have to match
            // CheatCmd.JoystickPath, or the command would not find this stick.
            made.Transform.SetParent(panel.Transform.Find("Root"), false);
            stick = made.AddComponent<UIJoystick>();
        }

        Assert.True(CheatCmd.ExecCheatCmd("joystick 0.25"));

        // 0.25 has an exact binary form, so comparing without a tolerance is sound.
        Assert.Equal(0.25f, stick.MinWalkDist);
        Assert.Equal("OnUpdateJoystickValue！", TipText());
    }
}
