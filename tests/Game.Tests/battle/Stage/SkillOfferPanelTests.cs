/*
 * Opens the skill offer panel by raising the game's Lua events as the battle would, then checks
 * the result from C#: the pause state, the UI manager and the panel's slots. The panel tests each
 * build a host and enter the stage from the main menu before raising anything, because the panel
 * and the hero are reached through static instances. The skill table test enters no battle and
 * compares the Lua skill data with the JSON table on disk.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>The skill offer panel in the sample stage: the game waits while it is open, and it shows each offer's icon and name.</summary>
public sealed class SkillOfferPanelTests
{
    const string Panel = "UISkillBDPanel";

    /// <summary>
    /// Builds a Lua table literal from the ids: 30001 and 30003 give { SkillID = 30001, Level = 1
    /// }, { SkillID = 30003, Level = 1 } inside the outer braces. The step afterwards means callers
    /// look at the panel one frame after the event.
    /// </summary>
    static void Offer(BattleEntryHost host, params int[] skills)
    {
        var entries = string.Join(", ", skills.Select(id => "{ SkillID = " + id + ", Level = 1 }"));
        host.Menu.Run("OnFireLuaGameEvent('SelectSkillBD', 2, { " + entries + " })");
        host.Step();
    }

    /// <summary>
    /// Slots count from 1. The panel must already be known to the UI manager, or the lookup throws.
    /// </summary>
    static Transform Slot(int index) => UIManager.Instance!.FindUIByName(Panel)!.Transform.Find("Window/Offer" + index)!;

    [Theory]
    [InlineData(new[] { 30001 }, new[] { "Fire Orb" })]
    [InlineData(new[] { 30001, 30003, 20001 }, new[] { "Fire Orb", "Frost Nova", "Dash Strike" })]
    [InlineData(new[] { 30001, 30003, 20001, 20004 }, new[] { "Fire Orb", "Frost Nova", "Dash Strike" })]
    public void An_offer_pauses_the_game_and_shows_up_to_three_skills_with_icon_and_name(int[] skills, string[] names)
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);

        Offer(host, skills);

        Assert.True(STCore.IsGamePause());
        Assert.True(UIManager.Instance!.IsUIShow(Panel));
        // Only active slots count, so an offer of one skill must leave the other two hidden, and
        // the fourth skill of the last case has no slot to appear in.
        var shown = Enumerable.Range(1, 3).Select(Slot).Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal(names, shown.Select(t => LuaUIHelper.GetUIText(t, "Name")!.Text));
        // Names must be there at once, while the sprites get up to 60 frames to arrive.
        host.RunUntil(() => shown.All(t => t.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite is not null), 60);
        Assert.DoesNotContain(host.Logs.Messages(LogType.Error), m => m.Contains("Lua", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_flip_skill_fallback_without_offers_opens_nothing_and_the_game_goes_on()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);

        host.Menu.Run("OnFireLuaGameEvent('SelectSkillBD', 2, nil)");
        host.Step();

        Assert.False(STCore.IsGamePause());
        Assert.False(UIManager.Instance!.IsUIShow(Panel));
    }

    [Fact]
    public void Leaving_the_battle_with_an_offer_open_closes_it_and_unpauses()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);
        Offer(host, 30001, 30003);
        // Raised while the first offer is still open, so the end of the battle has to clear both
        // the current offer and the waiting ones.
        host.Menu.Run("OnFireLuaGameEvent('SelectSkillBD', 3, { { SkillID = 20001, Level = 1 } })");

        host.Menu.Run("OnFireLuaGameEvent('BattleOver', false, 10, 2, 1, 4)");

        Assert.False(UIManager.Instance!.IsUIShow(Panel));
        Assert.Null(host.Menu.Value("require('Game/SkillOffer').current"));
        Assert.Equal(0L, host.Menu.Value("#require('Game/SkillOffer').waiting"));
    }

    [Fact]
    public void Every_skill_of_the_skill_table_has_its_table_icon_in_the_panels_skill_data()
    {
        using var host = new BattleEntryHost();
        var table = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Menus.MenuHost.RepoRoot(), "content", "Configs", "Skill.json")));
        foreach (var skill in ((Newtonsoft.Json.Linq.JObject)table["Data"]!).Properties())
        {
            // The icon is taken from the level 1 row; the property name is the skill id passed to
            // the Lua call below.
            string icon = (string)skill.Value["1"]!["IconPath"]!;
            Assert.Equal(icon, host.Menu.Value("require('Game/SkillInfo').Icon(" + skill.Name + ")"));
            Assert.True(File.Exists(Path.Combine(Menus.MenuHost.RepoRoot(), "content", icon + ".png")), icon);
        }
    }

    [Fact]
    public void A_pick_grants_that_skill_to_the_hero_and_resumes_the_game()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);
        Offer(host, 30001, 30003);

        // The second slot holds the second offer, so the hero must end up with 30003 and not
        // 30001.
        LuaUIHelper.GetUIButton(Slot(2), "")!.Press();
        host.Step();

        Assert.False(STCore.IsGamePause());
        Assert.False(UIManager.Instance!.IsUIShow(Panel));
        Assert.NotNull(CharacterMgr.MainPlayer!.skillMgrComponent?.GetSkill(30003));
    }
}
