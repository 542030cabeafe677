/*
 * Checks the sample content on disk against the code: the state machine documents must use the
 * character action classes, and the ids they name must exist as config rows or bullet files.
 * Actions reads the listed documents and flattens them into one sequence of document, state and
 * action, on which the tests here build. Ids are found in two ways, by a switch on known config
 * types and by reflection on field names. A new action class in the two namespaces fails the first
 * test until a sample machine uses it.
 */
using Orvel.AM;

namespace Game.Tests.Actions.CharacterActions;

using Data;

public sealed class SampleCharacterActionContentTests
{
    /// <summary>
    /// Registers the config types once, before the first test here reads a document into typed
    /// actions.
    /// </summary>
    static SampleCharacterActionContentTests() => GameConfigTypes.Register();

    static readonly string[] Documents =
        ["MC_Player/Knight", "MC_Enemy/Goblin", "MC_Enemy/OrcBrute", "MC_Enemy_GoblinKing", "MC_Follower/Wolf"];

    /// <summary>
    /// This is a lazy iterator, so each enumeration reads and parses the files again. Callers that
    /// need the result more than once should store it in a list, as the first test does.
    /// </summary>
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
        // The loaded config must stay alive for the whole test, because the CfgReader lookups
        // below depend on it. The using declaration disposes it when the method ends.
        using var config = new ConfigTestEnv().Load();
        var actions = Actions().ToList();
        var used = actions.Select(a => a.Action.GetType()).ToHashSet();
        // Collects the classes that carry the action attribute in the two namespaces, leaving out
        // three by name. The namespace pattern is evaluated as a whole before the attribute check
        // is applied.
        var ours = typeof(Character.InputMoveConfig).Assembly.GetTypes()
            .Where(t => t.Namespace is "Character" or "Character.BD" && t.GetCustomAttributes(typeof(ActionConfigAttribute), true).Length > 0)
            .Where(t => t.Name is not ("ConditionConfig" or "AttackConfig" or "AttackConditionConfig"))
            .ToList();

        Assert.All(ours, t => Assert.Contains(t, used));
        foreach (var (_, _, action) in actions)
        {
            // These cases cover id fields that belong to a particular config type. Types without a
            // case fall through to the reflection check below.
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
            foreach (object named in WithSelections(action))
            {
                // Works for any config with an int field of this name. A field that is present
                // with the value 0 is not skipped, so Bullet_0.json would have to exist.
                if (IntField(named, "BulletID") is { } bulletID)
                    Assert.True(File.Exists(Path.Combine(ConfigTestEnv.RepoRoot, "content", "Bullets", "BulletConfigs", $"Bullet_{bulletID}.json")), $"bullet {bulletID}");
                if (IntField(named, "SkillID") is { } skillID)
                    Assert.NotNull(CfgReader.GetSkillData(skillID, 1));
            }
        }
    }

    /// <summary>The action and the sub-configs its condition selector holds.</summary>
    static IEnumerable<object> WithSelections(object action)
    {
        yield return action;
        // Actions without a condition selector, or with a null one, yield just themselves.
        if (action.GetType().GetField("ConditionSelector")?.GetValue(action) is System.Collections.IEnumerable selections)
            foreach (object selection in selections)
                yield return selection;
    }

    /// <summary>
    /// Gives null when there is no public field of that name or when its value is not an int, so
    /// callers can try the name on any object.
    /// </summary>
    static int? IntField(object config, string name) => config.GetType().GetField(name)?.GetValue(config) as int?;

    /// <summary>
    /// A sword case counts each sword out and, at its most, sends the recall instead of firing: a sword that neither
    /// answers the recall nor gives its count back would leave the skill firing nothing after its fifth cast.
    /// </summary>
    [Fact]
    public void Every_sword_case_fires_a_sword_that_the_recall_brings_back()
    {
        var swords = Actions().Select(a => a.Action).OfType<Character.PlaySwordCaseBulletsConfig>().SelectMany(c => c.ConditionSelector).ToList();

        // Assert.All passes on an empty list, so this line keeps the test from succeeding when no
        // sample holds a sword case.
        Assert.NotEmpty(swords);
        // The bullet document is searched as plain text for the type name, so renaming that config
        // class must be matched in the content and here.
        Assert.All(swords, s => Assert.Contains("Bullets.SwordBulletWaitReturnConfig",
            File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", "Bullets", "BulletConfigs", $"Bullet_{s.BulletID}.json"))));
    }

    [Fact]
    public void The_near_target_action_sits_only_in_idle()
    {
        Assert.All(Actions().Where(a => a.Action is Character.NearTargetConfig), a => Assert.Equal("Idle", a.State));
    }
}
