using Engine;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The battle HUD on a real keyboard: key events through the X server press the attack button (J), cast the first
/// skill (U), open and close the pause panel (Esc), as the mouse on those buttons does, and hop the hero (K); the hop
/// goes to the screenshots folder as battle-hero-jump.
/// </summary>
[Collection("Engine")]
public sealed class BattleKeysWindowTests
{
    const ulong EscapeKeysym = 0xff1b;

    /// <summary>An aimed skill of the sample table (8 s cooldown).</summary>
    const int Skill = 20001;

    readonly WindowFixture _window;

    public BattleKeysWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>Holds a key for a few frames, then lets it go.</summary>
    static void Press(StartedGame game, XTestDevice device, ulong keysym, int frames = 4)
    {
        device.Key(keysym, down: true);
        device.Sync();
        game.Host.StepFrames(frames);
        device.Key(keysym, down: false);
        device.Sync();
        game.Host.StepFrames(3);
    }

    [Fact]
    public void J_presses_attack_U_casts_the_first_skill_Esc_opens_and_closes_the_pause_panel_and_K_hops_the_hero()
    {
        using var game = new StartedGame(_window);
        game.EnterFirstStage();
        using var device = new XTestDevice();
        var attack = game.Host.Run(() => UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform.Find("Root/UIAttackButton")!
            .SceneObject.GetComponent<UIJoystickButton>()!);

        device.Key('j', down: true);
        device.Sync();
        game.RunUntil(() => attack.IsKeyHeld, 5);
        game.Host.StepFrames(2);
        Assert.True(game.Host.Run(() => attack.Select!.ActiveSelf), "the held key shows the button pressed");
        device.Key('j', down: false);
        device.Sync();
        game.RunUntil(() => !attack.IsKeyHeld, 5);

        var skills = game.Host.Run(() =>
        {
            var mgr = CharacterMgr.MainPlayer!.GetChild<SkillMgrComponent>()!;
            if (mgr.GetSkillByOptOrder(OptOrder.Skill1) is not { HasSkill: true }) Assert.True(mgr.SetSkill(Skill, 1));
            mgr.CleanSkillCd(mgr.GetSkillByOptOrder(OptOrder.Skill1)!.skillID);
            return mgr;
        });
        game.Host.StepFrames(40);
        // Ready: the whole cooldown has passed; a cast starts it again.
        Assert.Equal(1f, game.Host.Run(() => skills.GetActiveSkillCDPercent(OptOrder.Skill1)));
        Press(game, device, 'u');
        game.RunUntil(() => skills.GetActiveSkillCDPercent(OptOrder.Skill1) < 0.5f, 5);

        Press(game, device, EscapeKeysym, 1);
        game.RunUntil(() => UIManager.Instance!.IsUIShow("UIBattlePausePanel"), 5);
        Assert.True(game.Host.Run(STCore.IsGamePause));
        Press(game, device, EscapeKeysym, 1);
        game.RunUntil(() => !UIManager.Instance!.IsUIShow("UIBattlePausePanel"), 5);
        Assert.False(game.Host.Run(STCore.IsGamePause));

        var (machine, body) = game.Host.Run(static () => (CharacterMgr.MainPlayer!.GetChild<ActionMachineComponent>()!.ActionMachine!,
            CharacterMgr.MainPlayer!.transform!.Find("Rep/Model/Front/Bip001")!));
        game.RunUntil(() => machine.stateName == "Idle", 60);
        float standing = game.Host.Run(() => body.Position.Y);
        Press(game, device, 'k', 1);
        game.RunUntil(() => machine.stateName == "Jump", 10);
        game.RunUntil(() => body.Position.Y - standing > 0.5f, 20);
        FieldMeasure.Save(game.Host.Screenshot(0f), "battle-hero-jump");
    }
}
