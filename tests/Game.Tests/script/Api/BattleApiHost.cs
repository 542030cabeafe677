using System.Text.Json.Nodes;

namespace Game.Tests.Script.Api;

using Battle.Entry;

/// <summary>
/// A running meadow battle over the shipped content, with a second weapon skill (a copy of 10001 with all its levels)
/// and a hit point naming two skills and no kind.
/// </summary>
internal static class BattleApiHost
{
    public const int OldWeapon = 10001;
    public const int NewWeapon = 10009;
    public const int TwoSkillHit = 8009;

    public static BattleEntryHost Running(BattleData? record = null)
    {
        var host = new BattleEntryHost(WithTestRows);
        host.EnterAndBegin(record ?? BattleEntryHost.Record());
        return host;
    }

    static void WithTestRows(Menus.MenuHost menu)
    {
        var skills = JsonNode.Parse(Data.ConfigTestEnv.SampleText("Skill"))!;
        var levels = skills["Data"]![OldWeapon.ToString()]!.DeepClone();
        foreach (var (_, row) in levels.AsObject()) row!["SkillID"] = NewWeapon;
        skills["Data"]![NewWeapon.ToString()] = levels;
        menu.Write("Configs/Skill.json", skills.ToJsonString());

        var hits = JsonNode.Parse(Data.ConfigTestEnv.SampleText("HitPoint"))!;
        var hit = hits["Data"]!["8004"]!.DeepClone();
        hit["HitID"] = TwoSkillHit;
        hit["ExParam1"] = new JsonArray(20002, 30003);
        hit["ExParam2"] = 0;
        hits["Data"]![TwoSkillHit.ToString()] = hit;
        menu.Write("Configs/HitPoint.json", hits.ToJsonString());
    }

    public static Player Hero => CharacterMgr.MainPlayer ?? throw new Xunit.Sdk.XunitException("no hero");

    public static SkillMgrComponent Skills => Hero.GetChild<SkillMgrComponent>() ?? throw new Xunit.Sdk.XunitException("no skill component");
}
