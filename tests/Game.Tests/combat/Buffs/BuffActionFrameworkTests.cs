/*
 * Covers what lies beneath the individual buff actions: creating them by class name, pooling them,
 * parsing their text arguments and running them within a buff. The first tests register rows in a
 * BuffWorld and apply them to a holder, checking that one faulty action does not stop its
 * neighbours. The last ones call the BuffArgs parsers directly and need no world.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class BuffActionFrameworkTests
{
    /// <summary>
    /// Both rows use the same class with different amounts, 10 and 3. The second buff must get the
    /// very same object and still give 50 + 3 = 53; arguments left over from the first row would
    /// give 60.
    /// </summary>
    [Fact]
    public void A_pooled_action_reused_by_another_row_parses_that_rows_arguments()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(73001, "ChangeAttr", "AttackVal", "0", "10", "1");
        BuffWorld.Action(73002, "ChangeAttr", "AttackVal", "0", "3", "1");
        BuffWorld.Buff(73101, [73001]);
        BuffWorld.Buff(73102, [73002]);
        var holder = world.Add<Enemy>(attack: 50f);

        world.Apply(73101, holder);
        var firstAction = world.First(holder, 73101)!.BuffActions[0];
        Assert.Equal(60f, holder.Attr[AttrHash.AttackVal]);
        world.Mgr.RemoveBuffs(holder.NodeID, 73101);
        // Lets the manager finish the removal, so the action is back in the pool before the next
        // buff asks for one.
        world.Steps(1);
        Assert.Equal(50f, holder.Attr[AttrHash.AttackVal]);

        world.Apply(73102, holder);

        Assert.Same(firstAction, world.First(holder, 73102)!.BuffActions[0]);
        Assert.Equal(53f, holder.Attr[AttrHash.AttackVal]);
    }

    /// <summary>
    /// Covers a decimal comma, an unknown attribute, an empty name, text in place of a number and a
    /// fraction where a whole id is needed, among others.
    /// </summary>
    [Theory]
    [InlineData("ChangeAttr", new[] { "AttackVal", "0", "1,5", "1" })]
    [InlineData("ChangeAttr", new[] { "NoSuchAttr", "0", "1", "1" })]
    [InlineData("DotDamage", new[] { "8005", "0", "0", "0" })]
    [InlineData("DotRecover", new[] { "-1", "0.1", "0", "1" })]
    [InlineData("ChangeBattleAttr", new[] { "", "1", "1" })]
    [InlineData("ChangeShieldValByAtV", new[] { "x", "1" })]
    [InlineData("RemoveBuff", new[] { "1.5" })]
    [InlineData("OutOfControl", new[] { "Vertigo", "" })]
    public void An_action_whose_arguments_do_not_parse_is_inert_while_the_rest_of_the_buff_works(string className, string[] args)
    {
        using var world = new BuffWorld();
        BuffWorld.Action(73011, className, args);
        BuffWorld.Action(73012, "AddAbnormalStatus", "AbnStone");
        BuffWorld.Buff(73111, [73011, 73012], duration: 1f);
        var holder = world.Add<Enemy>(attack: 50f);

        world.Apply(73111, holder);

        var buff = world.First(holder, 73111)!;
        // Kept in a variable because the buff runs out below, while the action's state is still
        // checked afterwards.
        var invalid = buff.BuffActions[0];
        Assert.Contains("BuffAction Args is invalid: 73011, ClassName: " + className, world.Errors);
        Assert.False(buff.BuffActions[0].IsValid);
        Assert.False(buff.BuffActions[0].IsStart);
        Assert.True(holder.Status.GetStatus(StatusHash.AbnStone));
        Assert.Equal(50f, holder.Attr[AttrHash.AttackVal]);
        world.Seconds(2f);
        // After 2 seconds the 1-second buff is over. The invalid action was never started and so
        // must not be ended either, while the valid one has removed its status.
        Assert.False(invalid.IsEnd);
        Assert.False(holder.Status.GetStatus(StatusHash.AbnStone));
    }

    [Fact]
    public void Two_live_buffs_of_one_class_get_two_actions_and_both_go_back_to_the_pool()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(73021, "AddAbnormalStatus", "AbnStone");
        BuffWorld.Buff(73121, [73021], addType: 1);
        var holder = world.Add<Enemy>();
        world.Apply(73121, holder);
        world.Apply(73121, holder);
        // Copied to a list of its own, so the comparison does not depend on the manager's
        // collection.
        var buffs = world.Mgr.GetBuffs(holder.NodeID, 73121).ToList();

        Assert.NotSame(buffs[0].BuffActions[0], buffs[1].BuffActions[0]);
        world.Mgr.RemoveBuffs(holder.NodeID, 73121);
        world.Steps(1);
        // The pool is keyed by the full class name with its namespace. A count of two shows that
        // neither action was lost or shared.
        Assert.Equal(2, world.Mgr.BuffActionPool.CountOf("Buffs.AddAbnormalStatus"));
    }

    /// <summary>
    /// The null case registers no row for action 73039, so the class name is empty and the message
    /// shows only the namespace prefix.
    /// </summary>
    [Theory]
    [InlineData("Nope", "Buffs.Nope", 73031)]
    [InlineData("Buff", "Buffs.Buff", 73031)]
    [InlineData(null, "Buffs.", 73039)]
    public void A_class_name_without_an_action_class_is_told_and_the_other_actions_work(string? className, string fullName, int actionID)
    {
        using var world = new BuffWorld();
        if (className is not null) BuffWorld.Action(73031, className);
        BuffWorld.Action(73032, "AddAbnormalStatus", "AbnStone");
        BuffWorld.Buff(73131, [actionID, 73032]);
        var holder = world.Add<Enemy>();

        world.Apply(73131, holder);

        Assert.Contains("Type is null, className: " + fullName, world.Errors);
        Assert.Contains("BuffAction is null: " + fullName + ", BuffID: 73131, BuffActionID: " + actionID, world.Errors);
        // The failed action is left out of the list and not stored as null, so code walking
        // BuffActions meets only real objects.
        Assert.Single(world.First(holder, 73131)!.BuffActions);
        Assert.True(holder.Status.GetStatus(StatusHash.AbnStone));
    }

    [Fact]
    public void A_row_without_actions_is_told_never_enters_and_lasts_until_ended()
    {
        using var world = new BuffWorld();
        // Written straight into the table so that the row has no action list at all. Its duration
        // of 0.1 is far shorter than the second that passes below.
        CfgReader.CfgBuff!.Data[73141] = new CfgBuffData { BuffID = 73141, AddType = BuffAddType.Multi_NonStack, Duration = 0.1f, MaxLayer = 1 };
        var holder = world.Add<Enemy>();

        world.Apply(73141, holder);
        world.Seconds(1f);

        var buff = world.First(holder, 73141)!;
        Assert.Contains("BuffID error: 73141", world.Errors);
        // The buff never started, so its duration does not end it: it is still present after a
        // second and goes only with the holder's death and one more step.
        Assert.False(buff.IsStart);
        holder.Dead();
        world.Steps(1);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, 73141));
    }

    /// <summary>
    /// Names are case-sensitive, so "vertigo" fails, and a number must belong to a member, so "9"
    /// is refused although it is an integer.
    /// </summary>
    [Theory]
    [InlineData("Vertigo", typeof(OutOfControl_Type), true)]
    [InlineData("2", typeof(OutOfControl_Type), true)]
    [InlineData("vertigo", typeof(OutOfControl_Type), false)]
    [InlineData("9", typeof(OutOfControl_Type), false)]
    [InlineData("LayerEx2", typeof(EChangeLayer), true)]
    public void Enumerations_read_by_exact_name_or_a_members_number(string text, Type type, bool ok)
    {
        // The type arrives as a runtime value while TryEnum takes it as a type argument, so the
        // call is picked by hand. Another enumeration would need its own branch.
        bool parsed = type == typeof(EChangeLayer)
            ? BuffArgs.TryEnum<EChangeLayer>(text, out _)
            : BuffArgs.TryEnum<OutOfControl_Type>(text, out _);
        Assert.Equal(ok, parsed);
    }

    /// <summary>
    /// Parsing and value are separate answers: "2" is read successfully but gives false, while
    /// "yes" is not read at all and also leaves the flag false.
    /// </summary>
    [Theory]
    [InlineData("1", true, true)]
    [InlineData("2", true, false)]
    [InlineData("0", true, false)]
    [InlineData("yes", false, false)]
    [InlineData("", false, false)]
    public void Flags_are_integers_true_only_for_one(string text, bool parses, bool value)
    {
        Assert.Equal(parses, BuffArgs.TryFlag(text, out bool flag));
        Assert.Equal(value, flag);
    }

    [Fact]
    public void Numbers_read_the_same_under_any_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German uses a comma as its decimal sign, so a parser that followed the current culture
        // would not read "0.25" as a quarter and would accept "0,25".
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.True(BuffArgs.TryFloat("0.25", out float f));
            Assert.Equal(0.25f, f);
            Assert.False(BuffArgs.TryFloat("0,25", out _));
        }
        finally
        {
            // Restored even on failure, so later code on this thread does not format or parse by
            // German rules.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
