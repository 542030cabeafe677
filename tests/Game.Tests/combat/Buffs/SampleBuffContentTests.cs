/*
 * Checks the sample BuffAction config against the action classes. Actions reads the JSON and
 * yields the row IDs whose class BuffActionTypes knows, and each of these is applied to an enemy
 * through a buff with that single action, which must come out valid and of the named class. The
 * second test goes the other way, from expected names to rows.
 */
using Buffs;

namespace Game.Tests.Combat;

/// <summary>The sample buff-action rows read as valid actions of their classes.</summary>
public sealed class SampleBuffContentTests
{
    /// <summary>
    /// The property name of each JSON entry is the action ID. Rows of unregistered classes are
    /// skipped, so a row joins the theory once its class is registered.
    /// </summary>
    public static TheoryData<int> Actions()
    {
        var text = System.Text.Json.JsonDocument.Parse(Data.ConfigTestEnv.SampleText("BuffAction"));
        var rows = new TheoryData<int>();
        foreach (var row in text.RootElement.GetProperty("Data").EnumerateObject())
        {
            if (BuffActionTypes.Has("Buffs." + row.Value.GetProperty("ClassName").GetString()))
                rows.Add(int.Parse(row.Name));
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_sample_row_of_a_known_class_parses(int actionID)
    {
        using var world = new BuffWorld();
        BuffWorld.Buff(79001, [actionID]);
        var caster = world.Add<Player>(attack: 10f);
        var holder = world.Add<Enemy>();

        world.Apply(79001, holder, caster);

        var action = Assert.Single(world.First(holder, 79001)!.BuffActions);
        Assert.True(action.IsValid);
        Assert.Equal("Buffs." + CfgReader.GetBuffAction_ClassName(actionID), action.FullName);
    }

    [Fact]
    public void Every_class_of_the_registry_has_a_sample_row()
    {
        var names = ClassNames();
        // These names are kept by hand, while the OutOfControl kinds below come from the enum
        // without its first member.
        foreach (var name in new[] { "AddAbnormalStatus", "ChangeAttr", "ChangeAttrOnlyAdd", "ChangeBattleAttr", "ChangeShieldValByAtV", "DotDamage",
                     "DotRecover", "RemoveBuff", "LimitFlyToGround", "EnterStayFormState", "ChangePhysicsLayer", "OutOfControl" })
            Assert.Contains(name, names);
        foreach (var kind in Enum.GetNames<OutOfControl_Type>().Skip(1))
            Assert.Contains(kind, OutOfControlKinds());
    }

    static HashSet<string> ClassNames() => Rows().Select(r => r.GetProperty("ClassName").GetString()!).ToHashSet();

    static HashSet<string> OutOfControlKinds() =>
        Rows().Where(r => r.GetProperty("ClassName").GetString() == "OutOfControl").Select(r => r.GetProperty("Arg1").GetString()!).ToHashSet();

    /// <summary>
    /// The elements are read lazily from the parsed document, which must therefore stay undisposed
    /// while they are in use.
    /// </summary>
    static IEnumerable<System.Text.Json.JsonElement> Rows() =>
        System.Text.Json.JsonDocument.Parse(Data.ConfigTestEnv.SampleText("BuffAction")).RootElement.GetProperty("Data")
            .EnumerateObject().Select(p => p.Value);
}
