/*
 * Covers the life of range shapes: cloning, scaling, returning to a pool, and copying through
 * RangeConfig and FrameConfig. The two theories feed one instance of each shape class through the
 * same steps and compare shapes by reflection with Fields, while the facts deal with empty ranges
 * and with who owns a shape. Pools are static and outlive a test, so the pool checks give an
 * instance back right before they ask for one.
 */
using System.Numerics;
using System.Reflection;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Actions.Ranges;

public sealed class RangeShapeTests
{
    /// <summary>
    /// Reads public instance fields only, which keeps static members such as mPool out. Values are
    /// compared by position, so both shapes must be of the same class.
    /// </summary>
    private static object?[] Fields(object shape) =>
        shape.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(shape)).ToArray();

    /// <summary>Each shape class with every field set away from its default.</summary>
    public static TheoryData<IItem, IItem> Pairs => new()
    {
        { new BoxItem { offset = new(1, 2, 3), size = new(4, 5, 6), rotation = new(7, 8, 9) }, new BoxItem { size = new(9, 9, 9) } },
        { new SphereItem { offset = new(1, 2, 3), radius = 4 }, new SphereItem { radius = 9 } },
        { new CylinderItem { offset = new(1, 2, 3), rotation = new(4, 5, 6), radius = 7, height = 8 }, new CylinderItem { height = 9 } },
        { new SectorItem { offset = new(1, 2, 3), rotation = new(4, 5, 6), radius = 7, height = 8, angle = 30 }, new SectorItem { angle = 9 } },
        { new AnnulusItem { offset = new(1, 2, 3), rotation = new(4, 5, 6), innerRadius = 2, outterRadius = 7, height = 8 }, new AnnulusItem { outterRadius = 9 } },
        { new RectItem { offset = new(1, 2), size = new(3, 4) }, new RectItem { size = new(9, 9) } },
        { new CircleItem { offset = new(1, 2), radius = 3 }, new CircleItem { radius = 9 } },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_clone_reuses_a_recycled_shape_with_the_sources_values(IItem source, IItem recycled)
    {
        // The recycled shape carries a value of its own, such as radius 9 for the sphere. The
        // clone must be that same object with the source's offset (1, 2, 3) and radius 4, so a
        // field that Clone forgot to copy would show up.
        recycled.Recycle();

        var clone = source.Clone();

        Assert.Same(recycled, clone);
        Assert.Equal(Fields(source), Fields(clone));
    }

    /// <summary>A default shape and what it becomes scaled by 2: lengths double, rotations and angles stay.</summary>
    public static TheoryData<IItem, IItem> Scaled => new()
    {
        { new BoxItem { offset = Vector3.One, rotation = new(10, 20, 30) }, new BoxItem { offset = new(2), size = new(2), rotation = new(10, 20, 30) } },
        { new SphereItem { offset = Vector3.One }, new SphereItem { offset = new(2), radius = 2 } },
        { new CylinderItem { rotation = new(0, 45, 0) }, new CylinderItem { rotation = new(0, 45, 0), radius = 2, height = 2 } },
        { new SectorItem(), new SectorItem { radius = 2, height = 2, angle = 90 } },
        { new AnnulusItem(), new AnnulusItem { innerRadius = 1, outterRadius = 2, height = 2 } },
        { new RectItem { offset = Vector2.One }, new RectItem { offset = new(2), size = new(2) } },
        { new CircleItem(), new CircleItem { radius = 2 } },
    };

    [Theory]
    [MemberData(nameof(Scaled))]
    public void Scaling_multiplies_the_lengths_only(IItem shape, IItem expected)
    {
        var range = new RangeConfig { value = shape };

        // Scaling changes the held shape in place, which is why shape itself is compared
        // afterwards. An untouched annulus goes from inner radius 0.5 to 1, while a sector's angle
        // stays 90.
        range.ScaleRange(2f);

        Assert.Equal(Fields(expected), Fields(shape));
    }

    [Fact]
    public void An_empty_range_stays_empty_through_every_operation()
    {
        var range = new RangeConfig();

        range.Reset();
        range.ScaleRange(3f);

        Assert.Null(range.value);
        Assert.Null(range.GetValueType());
        // The copy constructor has to accept a null value too, and leaves the copy empty.
        Assert.Null(new RangeConfig(range).value);
    }

    [Fact]
    public void Reset_gives_the_shape_back_to_its_classes_pool()
    {
        var shape = new SphereItem { radius = 3 };
        var range = new RangeConfig { value = shape };
        Assert.Equal(typeof(SphereItem), range.GetValueType());

        range.Reset();

        Assert.Null(range.value);
        // After Reset the shape belongs to the pool, and Allocate may hand the same object to
        // another owner, so a reference kept from before must not be used.
        Assert.Same(shape, SphereItem.mPool.Allocate());
    }

    [Fact]
    public void Copying_frame_ranges_clones_every_shape()
    {
        var source = new List<RangeConfig> { new() { value = new SectorItem { radius = 4 } }, new() };
        // Both flags start as true so that the two copy calls below can be told apart: copying a
        // list clears its flag, copying null leaves it set and the ranges empty.
        var frame = new FrameConfig { stayAttackRange = true, stayBodyRange = true };

        frame.CopyAttackRangeFrom(source);
        frame.CopyBodyRangeFrom(null);
        var copies = frame.CopyAttackRanges();

        Assert.False(frame.stayAttackRange);
        Assert.True(frame.stayBodyRange);
        Assert.Empty(frame.bodyRanges);
        Assert.Equal(4f, ((SectorItem)copies[0].value!).radius);
        Assert.NotSame(source[0].value, frame.attackRanges[0].value);
        // Source, frame and copies hold three separate shapes. With a shared one, a Reset by one
        // owner would put it in the pool while another still used it.
        Assert.NotSame(frame.attackRanges[0].value, copies[0].value);
        Assert.Null(copies[1].value);
        // The first argument fills the attack ranges and the second the body ranges; null gives an
        // empty list, and the empty source range still counts, making 2.
        var built = new FrameConfig(null, source);
        Assert.Empty(built.attackRanges);
        Assert.Equal(2, built.bodyRanges.Count);
    }
}
