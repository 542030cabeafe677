using Orvel.AM;

namespace Game.Tests.Actions.CharacterActions;

using Data;

[Collection("Engine")]
public sealed class SampleCharacterActionContentTests
{
    static SampleCharacterActionContentTests() => GameConfigTypes.Register();

    static readonly string[] Documents =
        ["MC_Player/Knight", "MC_Enemy/Goblin", "MC_Enemy/OrcBrute", "MC_Enemy_GoblinKing", "MC_Follower/Wolf"];

    static IEnumerable<(string Document, string State, object Action)> Actions()
    {
        foreach (string name in Documents)
        {
            string location = MachineConfigDocument.LocationOf(name);
            var machine = MachineConfigDocument.Read(File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", location + ".json")), location);
            foreach (var state in machine.states)
                foreach (var action in state.actions)
                    yield return (name, state.stateName, action);
        }
    }

    [Fact]
    public void Every_character_action_class_appears_in_a_sample_machine_and_what_it_names_exists()
    {
        using var config = new ConfigTestEnv().Load();
        var actions = Actions().ToList();
        var used = actions.Select(a => a.Action.GetType()).ToHashSet();
        var ours = typeof(Character.InputMoveConfig).Assembly.GetTypes()
            .Where(t => t.Namespace is "Character" or "Character.BD" && t.GetCustomAttributes(typeof(ActionConfigAttribute), true).Length > 0)
            .Where(t => t.Name is not ("ConditionConfig" or "AttackConfig" or "AttackConditionConfig"))
            .ToList();

        Assert.All(ours, t => Assert.Contains(t, used));
        foreach (var (_, _, action) in actions)
        {
            switch (action)
            {
                case Character.PlayEffectConfig e: Assert.NotNull(CfgReader.GetPlayEffectData(e.EffectID)); break;
                case Character.BD.PlayEffectConditionConfig c: Assert.All(c.ConditionSelector, s => Assert.NotNull(CfgReader.GetPlayEffectData(s.EffectID))); break;
                case Character.AddBuffToSelfConfig g: Assert.NotNull(CfgReader.GetBuffGroupData(g.BuffGroupID)); break;
                case Character.BD.AddBuffToSelfConditionConfig c: Assert.All(c.ConditionSelector, s => Assert.NotNull(CfgReader.GetBuffGroupData(s.BuffGroupID))); break;
                case Character.AddBuffRangeConfig b: Assert.NotNull(CfgReader.GetBuffData(b.BuffID)); break;
                case Character.SummonFollowerConfig s: Assert.NotNull(CfgReader.GetFollowerData(s.FollowerID)); Assert.NotNull(CfgReader.GetSkillData(s.SkillID, 1)); break;
                case Character.SummonFollowerCConfig s: Assert.NotNull(CfgReader.GetFollowerData(s.followerID)); break;
            }
        }
    }

    [Fact]
    public void The_near_target_action_sits_only_in_idle()
    {
        Assert.All(Actions().Where(a => a.Action is Character.NearTargetConfig), a => Assert.Equal("Idle", a.State));
    }
}
