/*
 * Checks the sample content itself: attack windows in the listed state machines must point at
 * existing hit rows and at frames that have attack ranges, and the affix table must hold the types
 * named below. Machines are read from the repository's content folder, while hit rows and affixes
 * come from the loaded config.
 */
using Orvel.AM;

namespace Game.Tests.Combat.Attack;

using Data;

public sealed class SampleAttackContentTests
{
    /// <summary>
    /// A static constructor runs once, before the first test of the class, so the config types are
    /// registered before a machine document is read.
    /// </summary>
    static SampleAttackContentTests() => GameConfigTypes.Register();

    static MachineConfig Read(string name)
    {
        string location = MachineConfigDocument.LocationOf(name);
        return MachineConfigDocument.Read(File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", location + ".json")), location);
    }

    [Theory]
    [InlineData("MC_Player/Knight")]
    [InlineData("MC_Enemy/Goblin")]
    [InlineData("MC_Enemy/OrcBrute")]
    [InlineData("MC_Enemy_GoblinKing")]
    [InlineData("MC_Follower/Wolf")]
    [InlineData("MC_Tower/Crystal")]
    public void Every_attack_window_has_a_hit_row_and_covers_a_frame_with_attack_ranges(string name)
    {
        using var config = new ConfigTestEnv().Load();
        var machine = Read(name);
        int windows = 0;
        foreach (var state in machine.states)
        {
            foreach (var action in state.actions)
            {
                // Brings both attack kinds to one shape: a plain attack has one hit id, a
                // conditional one has an id per sub config. Other actions get no ids and are
                // skipped below.
                var (begin, end, hitIDs) = action switch
                {
                    Character.AttackConfig a => (a.beginFrame, a.endFrame, new[] { a.HitID }),
                    Character.BD.AttackConditionConfig c => (c.beginFrame, c.endFrame, c.ConditionSelector.Select(s => s.HitID).ToArray()),
                    _ => (0, -1, Array.Empty<int>()),
                };
                if (hitIDs.Length == 0) continue;
                windows++;
                Assert.All(hitIDs, id => Assert.NotNull(CfgReader.GetHitPointData(id)));
                // Both ends are included: begin 3 and end 5 give Range(3, 3), which is frames 3, 4
                // and 5. One frame with ranges is enough.
                Assert.Contains(Enumerable.Range(begin, end - begin + 1), f => state.GetAttackRanges(f) is { Count: > 0 });
            }
        }
        // Without this, a machine in which no attack was recognised would pass with nothing
        // checked.
        Assert.NotEqual(0, windows);
    }

    [Fact]
    public void Every_affix_the_combat_code_reads_has_a_sample_row()
    {
        using var config = new ConfigTestEnv().Load();
        var types = CfgReader.CfgAffixEffect!.Data.Values.Select(r => r.EType).ToHashSet();

        // The first set is the required subset, so further affix types in the table are allowed.
        Assert.Superset(new HashSet<string?> { "EnemyImmuneControl", "EnemyFromPlayerDmg", "EnemyFromTowerDmg", "EnemyImmuneDmgTime", "EnemyOverDmg", "TowerDmg" }, types);
    }
}
