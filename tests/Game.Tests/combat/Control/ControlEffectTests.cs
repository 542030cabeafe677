/*
 * Runs buffs whose action row is "OutOfControl" against characters and checks what the target's
 * OutOfControlStateComponent records and announces. Each test that applies a buff opens a
 * BuffWorld, writes its rows with ControlRow, builds the target with Controlled and then calls
 * Apply. Controlled subscribes before the buff arrives, so the told list holds the announcements
 * in order, while the component's Count shows how many effects are still held. The remaining tests
 * call the static lookups and comparisons of OutOfControlData directly.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class ControlEffectTests
{
    /// <summary>
    /// The kind is passed as text, so a test can also supply one that does not convert. The "0.5"
    /// comes back as the record's probability, and the five-second duration is what the six-second
    /// waits in the tests outlast.
    /// </summary>
    static void ControlRow(int buffID, int actionID, string kind)
    {
        BuffWorld.Action(actionID, "OutOfControl", kind, "0.5", "0");
        BuffWorld.Buff(buffID, [actionID], addType: 1, duration: 5f);
    }

    /// <summary>
    /// The returned told list is live: the handler goes on adding to it after this method returns,
    /// so a test may clear it between phases and read only the later announcements.
    /// </summary>
    static (T character, OutOfControlStateComponent component, List<OutOfControlData> told) Controlled<T>(BuffWorld world, float defence)
        where T : ICharacter, new()
    {
        var character = world.Add<T>();
        character.Attr.SetAttr(AttrHash.DefenseLevel, defence);
        var component = new OutOfControlStateComponent();
        character.AddChild(component);
        var told = new List<OutOfControlData>();
        component.onSetCurOutOfControl += told.Add;
        return (character, component, told);
    }

    /// <summary>
    /// The pairs of rows sit on both sides of each limit. Vertigo lands at defence 19 and is
    /// refused at 20, while Attract and Charming land at 4 and are refused at 5.
    /// </summary>
    [Theory]
    [InlineData("Vertigo", 19f, true)]
    [InlineData("Vertigo", 20f, false)]
    [InlineData("Confusion", 19f, true)]
    [InlineData("Attract", 0f, true)]
    [InlineData("Attract", 4f, true)]
    [InlineData("Attract", 5f, false)]
    [InlineData("Charming", 4f, true)]
    [InlineData("Charming", 5f, false)]
    public void An_effect_applies_only_below_its_attack_level(string kind, float defence, bool applied)
    {
        using var world = new BuffWorld();
        ControlRow(77101, 77001, kind);
        var caster = world.Add<Player>();
        var (enemy, component, told) = Controlled<Enemy>(world, defence);

        world.Apply(77101, enemy, caster);

        Assert.Equal(applied ? 1 : 0, component.Count);
        if (applied)
        {
            var current = Assert.Single(told);
            Assert.Equal(Enum.Parse<OutOfControl_Type>(kind), current.outOfControl);
            Assert.Equal(caster.NodeID, current.casterNodeID);
            Assert.Equal(0.5f, current.probability);
        }
        else
        {
            Assert.Empty(told);
        }
        // Six seconds outlast the five-second buff, so an applied effect must have left the
        // component and announced None last. A refused effect announced nothing, and LastOrDefault
        // on the empty list then gives a zeroed record, which is why that case expects the enum's
        // default.
        world.Seconds(6f);
        Assert.Equal(0, component.Count);
        Assert.Equal(applied ? OutOfControl_Type.None : default, told.LastOrDefault().outOfControl);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_effects_announce_the_latest_and_its_successor_when_it_ends(bool laterEndsFirst)
    {
        using var world = new BuffWorld();
        ControlRow(77111, 77011, "Vertigo");
        ControlRow(77112, 77012, "Attract");
        var caster = world.Add<Player>();
        var (enemy, component, told) = Controlled<Enemy>(world, 1f);
        world.Apply(77111, enemy, caster);
        world.Apply(77112, enemy, caster);
        Assert.Equal([OutOfControl_Type.Vertigo, OutOfControl_Type.Attract], told.Select(t => t.outOfControl));
        told.Clear();

        // Vertigo came first and Attract is current. Removing Attract (77112) brings Vertigo back
        // and announces it, whereas removing Vertigo (77111) leaves the current effect alone, so
        // nothing is told.
        world.Mgr.RemoveBuffs(enemy.NodeID, laterEndsFirst ? 77112 : 77111);
        world.Steps(1);

        if (laterEndsFirst)
            Assert.Equal([OutOfControl_Type.Vertigo], told.Select(t => t.outOfControl));
        else
            Assert.Empty(told);
        Assert.Equal(laterEndsFirst ? OutOfControl_Type.Vertigo : OutOfControl_Type.Attract, component.CurOutOfControlData.outOfControl);
        // One record remains whichever buff went, so the current index must be 0 in both cases and
        // not a leftover position from when there were two.
        Assert.Equal(0, component.GetCurIndex());
        Assert.Equal(1, component.Count);
    }

    [Fact]
    public void A_tower_records_the_effect_and_a_hero_without_the_component_is_unaffected()
    {
        using var world = new BuffWorld();
        ControlRow(77121, 77021, "Vertigo");
        var (tower, component, told) = Controlled<Tower>(world, 1f);
        var hero = world.Add<Player>();

        world.Apply(77121, tower, hero);
        // The hero has no component to record the effect, yet the buff itself must stay on it,
        // which the last assertion checks.
        world.Apply(77121, hero, tower);

        Assert.Equal(OutOfControl_Type.Vertigo, Assert.Single(told).outOfControl);
        // The same record gives false for the tower and true for the hero, so the answer depends
        // on the character passed in and not on whether a component recorded the effect.
        Assert.False(OutOfControlData.IsInOutOfControl(tower, told[0]));
        Assert.True(OutOfControlData.IsInOutOfControl(hero, told[0]));
        Assert.NotNull(world.First(hero, 77121));
    }

    /// <summary>
    /// a and b differ in their first, fifth and sixth arguments and are still equal by the
    /// operator, while Equals tells them apart. a and c differ in the caster alone (7 against 8),
    /// which is enough for the operator.
    /// </summary>
    [Fact]
    public void Records_compare_kind_probability_and_caster_with_the_operator_and_every_field_otherwise()
    {
        var a = new OutOfControlData(1, OutOfControl_Type.Attract, 0.5f, 7, false, 0);
        var b = new OutOfControlData(2, OutOfControl_Type.Attract, 0.5f, 7, true, 9);
        var c = new OutOfControlData(1, OutOfControl_Type.Attract, 0.5f, 8, false, 0);

        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a != c);
        Assert.True(a.Equals(new OutOfControlData(1, OutOfControl_Type.Attract, 0.5f, 7, false, 0)));
    }

    [Fact]
    public void A_kind_without_levels_reads_zero_and_is_told()
    {
        using var world = new BuffWorld();
        Assert.Equal(0, OutOfControlData.GetAttackLevel(OutOfControl_Type.None));
        Assert.Equal(0, OutOfControlData.GetPriority(OutOfControl_Type.None));
        Assert.Contains("OutOfControl has not AttackLevel config: None", world.Errors);
        Assert.Contains("OutOfControl has not Priority config: None", world.Errors);
    }

    /// <summary>
    /// "2" is numeric text, which Enum.Parse alone would accept as a value. Here it must be
    /// rejected with an info message, leaving the buff in place and the component empty.
    /// </summary>
    [Fact]
    public void A_kind_that_is_no_member_name_is_told_and_the_buff_runs_without_effect()
    {
        using var world = new BuffWorld();
        ControlRow(77131, 77031, "2");
        var (enemy, component, _) = Controlled<Enemy>(world, 1f);

        world.Apply(77131, enemy);

        Assert.Contains("Convert OutOfControl_Type Error: 2", world.Infos);
        Assert.Equal(0, component.Count);
        Assert.NotNull(world.First(enemy, 77131));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_immune_control_affix_keeps_effects_off_enemies_but_not_off_followers(bool enemy, int effects)
    {
        using var world = new BuffWorld();
        ControlRow(77141, 77041, "Vertigo");
        // The affix is written into the current battle record, not into an object of this test, so
        // the finally block removes it to keep it from outlasting the test.
        var record = STBattle.GetCurBattleData();
        record.affixDic[EAffixType.EnemyImmuneControl] = 1f;
        try
        {
            (ICharacter holder, OutOfControlStateComponent component, List<OutOfControlData> told) = enemy
                ? ((ICharacter, OutOfControlStateComponent, List<OutOfControlData>))Controlled<Enemy>(world, 1f)
                : Controlled<Follower>(world, 1f);

            world.Apply(77141, holder);
            Assert.Equal(effects, component.Count);
            Assert.Equal(effects, told.Count);
            world.Seconds(6f);
            Assert.Equal(0, component.Count);
        }
        finally
        {
            record.affixDic.Remove(EAffixType.EnemyImmuneControl);
        }
    }
}
