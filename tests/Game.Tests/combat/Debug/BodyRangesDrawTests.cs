/*
 * Checks that BodyRangesDraw turns the ranges it is given into coloured overlay lines and survives
 * a fault while reading them. Drawer attaches the component to a hero and replaces its range
 * source with FakeRanges. DrawGizmos then adds lines to the current engine host, where the test
 * reads them back.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat.Debug;

public sealed class BodyRangesDrawTests
{
    sealed class FakeRanges : IGetRanges
    {
        public List<RangeConfig> Attack = [];
        public List<RangeConfig> Body = [];
        /// <summary>
        /// Only the attack ranges fail when this is set; the body ranges are still returned.
        /// </summary>
        public bool Throw;

        public List<RangeConfig> GetAttackRanges() => Throw ? throw new Orvel.RuntimeException("ranges broke") : Attack;

        public List<RangeConfig> GetBodyRanges() => Body;
    }

    static BodyRangesDraw Drawer(ICharacter hero, FakeRanges ranges)
    {
        var component = new BodyRangesDrawComponent();
        hero.AddChild(component);
        var draw = component.bodyRangesDraw!;
        draw.mGetRanges = ranges;
        return draw;
    }

    [Fact]
    public void Attack_shapes_are_drawn_red_where_the_hit_test_places_them_and_body_boxes_blue()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        hero.ExAttackRangeScale = 1f;
        hero.AttackRangeOffset = new Vector3(0f, 0f, 1f);
        var ranges = new FakeRanges
        {
            Attack = CombatWorld.Ranges(new BoxItem { size = new Vector3(2f, 2f, 2f), offset = new Vector3(0f, 0f, 2f) }),
            Body = CombatWorld.Ranges(new BoxItem { size = new Vector3(1f, 1f, 1f) }, new CylinderItem()),
        };
        var draw = Drawer(hero, ranges);

        draw.DrawGizmos();

        var lines = EngineHost.Current!.DebugDrawing.OverlayLines.ToArray();
        var red = lines.Where(l => l.Color == Color.Red).SelectMany(l => new[] { l.Start, l.End }).ToArray();
        var blue = lines.Where(l => l.Color == Color.Blue).SelectMany(l => new[] { l.Start, l.End }).ToArray();
        // An extra scale of 1 doubles the box, so its half size is 2. The offsets add up unscaled
        // to 2 + 1 = 3 along Z, giving 1 to 5.
        Assert.Equal((-2f, 2f, 1f, 5f), (red.Min(p => p.X), red.Max(p => p.X), red.Min(p => p.Z), red.Max(p => p.Z)));
        // The body box keeps its own size of 1, without the attack scale, and the cylinder beside
        // it does not widen the blue extent.
        Assert.Equal((-0.5f, 0.5f), (blue.Min(p => p.X), blue.Max(p => p.X)));
    }

    [Fact]
    public void A_range_fault_is_logged_and_the_drawer_goes_on()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var draw = Drawer(hero, new FakeRanges { Throw = true });

        draw.DrawGizmos();

        Assert.Single(world.Logs.Messages(LogType.Error), m => m.Contains("ranges broke"));
    }
}
