/*
 * Plays the sample stage through a seeded StageRun and checks pet, towers and revive panel against
 * the configuration tables. Each test enters through the login and main menu buttons, steps frames
 * until a state or event appears, then compares live objects with the event log. Waits are written
 * as seconds times FramesPerSecond, which matches the run's default frame rate. Clicks are queued
 * for a coming frame and take effect only when the run steps.
 */
using System.Numerics;
using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// What the sample battle record puts on the field, entered from the main menu: the hero's pet with its revive
/// timer, the towers' skills and star skills, and the revive panel that answers the hero's fall.
/// </summary>
public sealed class StageFieldTests
{
    const int FramesPerSecond = 60;
    const int PetID = 3101;
    const string RevivePanel = "UIRevivePanel";

    /// <summary>
    /// The button road ends at the BattleStart event; the further wait of up to 600 frames makes
    /// sure the battle logic has begun before a test touches characters.
    /// </summary>
    static void Enter(StageRun run)
    {
        run.EnterThroughTheButtons();
        run.RunUntil(() => run.Host.Logic.IsBegin, 600);
    }

    /// <summary>
    /// Takes health and shield together: 100 health under a shield of 20 gives a change of -120, so
    /// the shield cannot keep the character alive.
    /// </summary>
    static void Kill(ICharacter character) => character.ChangeHP(-(character.Attr[AttrHash.HPCur] + character.Attr[AttrHash.ShieldVal]));

    /// <summary>
    /// Joins up to 20 distinct errors, exceptions and asserts, leaving out those that start with a
    /// known not-yet-built prefix. An empty result means a clean run; warnings are not covered and
    /// are checked separately where they matter.
    /// </summary>
    static string Unexpected(StageRun run) =>
        string.Join("\n", run.Problems().Where(m => !SampleStageRunTests.NotYetBuilt.Any(k => m.StartsWith(k, StringComparison.Ordinal))).Distinct().Take(20));

    [Fact]
    public void The_hero_enters_with_its_pet_whose_death_shows_its_revive_timer_and_which_returns_beside_the_hero_after_its_revive_time()
    {
        using var run = new StageRun();
        Enter(run);
        run.RunUntil(() => run.Host.Logic.playerPet is { IsViewObjReady: true }, 5 * FramesPerSecond);
        var pet = run.Host.Logic.playerPet!;
        Assert.Equal(PetID, pet.FollowerConfigID);
        Assert.True(pet.isPet);
        float reviveTime = CfgReader.GetFollowerData(PetID)!.ReviveTime;
        Assert.True(reviveTime > 0f);
        var timer = pet.GetChild<ReviveTimeUIComponent>()!;
        // The widget appears some frames after the pet does, and it must exist but stay hidden
        // while the pet lives.
        run.RunUntil(() => timer.reviveTimeGo is not null, FramesPerSecond);
        Assert.False(timer.reviveTimeGo!.ActiveSelf);
        run.Run(3 * FramesPerSecond);

        var hero = CharacterMgr.MainPlayer!;
        Kill(pet);
        // Taken before the next step, so the wait measured below counts every frame from the kill.
        int death = run.Frame;
        Assert.True(pet.IsDead);
        run.Step();
        var widget = timer.reviveTimeGo!.GetComponent<UIReviveTime>()!;
        Assert.True(timer.reviveTimeGo.ActiveSelf, "the revive timer shows");
        // One frame has already passed, yet the full time must still show because the text rounds
        // up: with a revive time of 10 s, about 9.98 s are left and the text reads 10.
        Assert.Equal(((int)MathF.Ceiling(reviveTime)).ToString(), widget.reviveTimeText!.Text);

        run.RunUntil(() => !pet.IsDead, (int)((reviveTime + 1f) * FramesPerSecond));
        float waited = (run.Frame - death) / (float)FramesPerSecond;
        // Frames become seconds: 300 frames after death are 5 s. The range allows 6 frames early
        // and 12 late.
        Assert.InRange(waited, reviveTime - 0.1f, reviveTime + 0.2f);
        Assert.Equal(pet.Attr[AttrHash.HPMax], pet.Attr[AttrHash.HPCur]);
        Assert.False(timer.reviveTimeGo.ActiveSelf);
        // Remembered at the moment of revival, to be compared half a second later when any push
        // from the pet would have shown.
        var standing = hero.Position;
        Assert.True(Vector3.Distance(hero.Position, pet.Position) < 1.5f, "pet at " + pet.Position + ", hero at " + hero.Position);
        // Beside the hero, not on it: the hero is not pushed off its place.
        run.Run(FramesPerSecond / 2);
        Assert.True(Vector3.Distance(standing, hero.Position) < 0.05f, "the hero moved from " + standing + " to " + hero.Position);
        Assert.True(string.IsNullOrEmpty(Unexpected(run)), Unexpected(run));
    }

    const int TowerTokenItem = 6;
    const int ArrowBullet = 104016;

    static TowerAI AI(Tower tower) => tower.GetChild<TowerAIComponent>()!.mTowerAI!;

    [Fact]
    public void An_arrow_tower_shoots_the_enemy_in_its_reach_and_a_tower_token_raises_one_star_skill_which_then_waits_its_cooldown()
    {
        using var run = new StageRun();
        Enter(run);
        var towers = CharacterMgr.Instance!.GetAllTowersList();
        var crystal = towers.Single(t => t.IsCrystal);
        var arrows = towers.Where(t => !t.IsCrystal).ToList();
        // Order matters: the last id is the star skill, 4101 for the crystal and 4201 for the
        // arrow towers. Their next levels, 4102 and 4202, take that last place once a token raises
        // them.
        Assert.Equal([4301, 4101], AI(crystal).mSkillListIDS);
        Assert.All(arrows, t => Assert.Equal([4301, 4201], AI(t).mSkillListIDS));

        // An arrow in flight is locked on an enemy within the star skill's reach; when it is gone the enemy has lost health.
        global::Bullets.Bullet? arrow = null;
        // The condition also stores the arrow it finds, so the bullet is at hand in the very frame
        // the wait ends, while it is still in flight.
        run.RunUntil(() => (arrow = arrows.SelectMany(t => global::Bullets.BulletMgr.Instance!.GetBulletsByCasterEntityID(t.NodeID))
            .FirstOrDefault(b => b.BulletConfigID == ArrowBullet)) is not null, 60 * FramesPerSecond);
        var shooter = (Tower)arrow!.GetCaster()!;
        var target = CharacterMgr.Instance.GetCharacter(arrow.SingleLockTargetNodeID)!;
        Assert.IsType<Enemy>(target);
        float reach = AIRows.TowerSkill(4201)!.Distance![1];
        // Distance is measured on the ground plane, without height, and half a unit of slack
        // covers movement since the shot.
        Assert.True(Vector2.Distance(new(shooter.Position.X, shooter.Position.Z), new(target.Position.X, target.Position.Z)) <= reach + 0.5f);
        // Health and bullet id are read while the arrow still flies; afterwards the bullet can no
        // longer be looked up.
        float before = target.Attr[AttrHash.HPCur];
        int id = arrow.NodeID;
        run.RunUntil(() => global::Bullets.BulletMgr.Instance!.GetBullet(id) is null, 3 * FramesPerSecond);
        Assert.True(target.IsDead || target.Attr[AttrHash.HPCur] < before, "the arrow's enemy kept " + before);

        // A token at the hero's feet: the crystal's or the towers' star skill grows one level, the scripts hear of it.
        var hero = CharacterMgr.MainPlayer!;
        // Dropped where the hero stands, so it is collected without any movement input.
        STBattle.AddBattleItem(TowerTokenItem, 1, hero.Position);
        run.RunUntil(() => run.Raised("GetTowerSkillBD"), 5 * FramesPerSecond);
        // Single also proves that one token raises the event exactly once; its first argument is
        // the id of the new skill.
        int raised = int.Parse(run.Args("GetTowerSkillBD").Single()[0]);
        // Either side may be raised. If the event says 4102, the crystal grew and the towers must
        // still hold 4201; if it says 4202, the towers grew and the crystal keeps 4101.
        bool crystalGrew = raised == 4102;
        Assert.True(crystalGrew || raised == 4202, "raised " + raised);
        Assert.Equal(crystalGrew ? 4102 : 4101, AI(crystal).starSkillID);
        Assert.All(arrows, t => Assert.Equal(crystalGrew ? 4201 : 4202, AI(t).starSkillID));
        Assert.Equal(crystalGrew ? 4102 : 4101, run.Host.Logic.tempCrystalSkillID);
        Assert.Equal(crystalGrew ? 4201 : 4202, run.Host.Logic.tempTowerSkillID);
        var grown = crystalGrew ? AI(crystal) : AI(arrows[0]);
        Assert.Equal(raised, grown.mSkillListIDS[^1]);
        Assert.True(grown.IsSkillInCD(raised), "the new level waits one cooldown");
        Assert.True(string.IsNullOrEmpty(Unexpected(run)), Unexpected(run));
        Assert.DoesNotContain(run.Host.Logs.Messages(LogType.Warning), m => m.Contains("towersSkillIDs", StringComparison.Ordinal));
    }

    /// <summary>
    /// A panel that was never created counts as closed, so this can be polled before the first
    /// fall. PanelText and Shown need the panel to exist.
    /// </summary>
    static bool PanelOpen() => UIManager.Instance!.FindUIByName(RevivePanel) is { ActiveInHierarchy: true };

    static string PanelText(string path) =>
        UIManager.Instance!.FindUIByName(RevivePanel)!.Transform.Find("Window/" + path)!.SceneObject.GetComponent<Engine.UI.Text>()!.Text;

    static bool Shown(string path) => UIManager.Instance!.FindUIByName(RevivePanel)!.Transform.Find("Window/" + path)!.SceneObject.ActiveInHierarchy;

    /// <summary>Kills the hero and runs until the revive panel is open over the paused battle.</summary>
    static void Fall(StageRun run, Player hero)
    {
        Kill(hero);
        run.RunUntil(PanelOpen, 5 * FramesPerSecond);
        Assert.True(STCore.IsGamePause());
        run.Step();
    }

    [Fact]
    public void A_fallen_hero_is_revived_at_its_born_point_with_the_revive_buff_and_with_none_left_the_battle_goes_on_without_it()
    {
        using var run = new StageRun();
        Enter(run);
        run.Run(2 * FramesPerSecond);
        var hero = CharacterMgr.MainPlayer!;
        int allowance = hero.reviveCount;
        Assert.Equal(CfgReader.GetGlobalData_Value("GuideReviveCount"), allowance.ToString());
        Assert.True(allowance > 0);
        // Moves the hero 5 units off its born point (4 and 3 along the axes), so that standing
        // there after the revival proves a move back.
        hero.SetPosition(hero.bornPosition + new Vector3(4f, 0f, 3f));
        run.Run(FramesPerSecond);

        Fall(run, hero);
        Assert.Equal([allowance.ToString()], run.Args("PlayerDead").Single());
        Assert.True(Shown("ReviveButton") && Shown("Countdown"));
        Assert.Contains(allowance.ToString(), PanelText("Message"));
        // Step raises the frame number before it applies inputs, so Frame + 1 is the next frame to
        // be played.
        run.Input.Add(TimedInput.Click(run.Frame + 1, RevivePanel + "/Window/ReviveButton"));
        run.RunUntil(() => !hero.IsDead, FramesPerSecond);
        Assert.False(PanelOpen());
        Assert.False(STCore.IsGamePause());
        Assert.Equal(allowance - 1, hero.reviveCount);
        Assert.True(Vector3.Distance(hero.bornPosition, hero.Position) < 0.1f, "revived at " + hero.Position);
        Assert.Single(Buffs.BuffMgr.Instance!.GetBuffs(hero.NodeID, int.Parse(CfgReader.GetGlobalData_Value("ReviveBuff")!)));
        Assert.Equal(hero.Attr[AttrHash.HPMax], hero.Attr[AttrHash.HPCur]);
        run.Run(3 * FramesPerSecond);

        // Uses up the allowance directly, so the second fall has to offer only the way on without
        // the hero.
        hero.reviveCount = 0;
        Fall(run, hero);
        Assert.False(Shown("ReviveButton"));
        Assert.False(Shown("Countdown"));
        run.Input.Add(TimedInput.Click(run.Frame + 1, RevivePanel + "/Window/FightOnButton"));
        run.RunUntil(() => !PanelOpen(), FramesPerSecond);
        Assert.False(STCore.IsGamePause());
        float at = run.Host.Logic.GetGameTimeFloat();
        run.Run(5 * FramesPerSecond);
        Assert.True(hero.IsDead);
        Assert.True(run.Host.Logic.isBattling);
        // Of the 5 s just played at least 4 must show on the stage clock, which tells a running
        // battle from one still paused.
        Assert.True(run.Host.Logic.GetGameTimeFloat() > at + 4f, "the stage clock runs on");
        Assert.True(string.IsNullOrEmpty(Unexpected(run)), Unexpected(run));
    }

    [Fact]
    public void A_revive_left_unanswered_until_its_countdown_ends_lets_the_battle_go_on_without_the_hero()
    {
        using var run = new StageRun();
        Enter(run);
        run.Run(2 * FramesPerSecond);
        var hero = CharacterMgr.MainPlayer!;
        int allowance = hero.reviveCount;
        Fall(run, hero);
        Assert.Equal("10", PanelText("Countdown"));
        // The game is paused during these 5 s, yet the countdown must go from 10 to 5.
        run.Run(5 * FramesPerSecond);
        Assert.True(PanelOpen());
        Assert.Equal("5", PanelText("Countdown"));
        run.RunUntil(() => !PanelOpen(), 6 * FramesPerSecond);
        Assert.False(STCore.IsGamePause());
        Assert.True(hero.IsDead);
        // Letting the countdown run out costs no revive.
        Assert.Equal(allowance, hero.reviveCount);
        Assert.True(run.Host.Logic.isBattling);
    }

    [Fact]
    public void The_spirit_guardian_skill_summons_its_spirit_archers_for_a_hero_who_holds_no_other_summon()
    {
        const int SpiritGuardian = 30005;
        const int SpiritArcher = 3002;
        using var run = new StageRun();
        Enter(run);
        STBattle.SetSkill(SpiritGuardian, 1);
        float cd = CfgReader.GetSkillData(SpiritGuardian, 1)!.SkillCD;
        // No input is queued, so the summon must come from holding the skill, within one cooldown
        // plus 5 s.
        run.RunUntil(() => CharacterMgr.Instance!.GetAllCharacters().OfType<Follower>().Any(f => f.FollowerConfigID == SpiritArcher),
            (int)((cd + 5f) * FramesPerSecond));
        var archer = CharacterMgr.Instance!.GetAllCharacters().OfType<Follower>().First(f => f.FollowerConfigID == SpiritArcher);
        Assert.Equal(CharacterMgr.MainPlayer!.NodeID, archer.MasterNodeID);
        Assert.DoesNotContain(run.Host.Logs.Messages(LogType.Warning), m => m.StartsWith("SummonFollower", StringComparison.Ordinal));
    }
}
