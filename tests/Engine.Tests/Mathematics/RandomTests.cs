/*
 * Pins the seeded generator: the exact words a seed yields, how they become floats and ints, and
 * the bounds of ranges, unit shapes and rotations. The tests that draw numbers use fixed seeds, so
 * even the statistical checks repeat exactly from run to run. Each draw advances the state, so the
 * number and order of calls matter wherever an exact value is expected.
 */
using Engine.Mathematics;
using Random = Engine.Mathematics.Random;

namespace Engine.Tests.Mathematics;

public class RandomTests
{
    [Fact]
    public void One_seed_gives_one_sequence()
    {
        var a = new Random(1234);
        var b = new Random(1234);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    /// <summary>
    /// Compares with literal words, so a change to the seeding or the step fails here even though
    /// two equal seeds would still agree with each other.
    /// </summary>
    [Fact]
    public void The_sequence_of_a_seed_is_fixed_across_runs()
    {
        var random = new Random(42);
        uint[] first = [random.NextUInt(), random.NextUInt(), random.NextUInt()];
        Assert.Equal(Expected42, first);
    }

    /// <summary>
    /// Two words are skipped so that Value consumes the third. Its low 23 bits are 5673579, which
    /// gives about 0.6763. Dividing by 8388607, the largest 23-bit number, makes 1 itself
    /// reachable.
    /// </summary>
    [Fact]
    public void Value_takes_the_low_23_bits_of_the_next_word()
    {
        var random = new Random(42);
        random.NextUInt();
        random.NextUInt();
        Assert.Equal((1700172395u & 0x7FFFFFu) / 8388607f, random.Value);
    }

    // xorshift128 seeded with 42 through the 1812433253 recurrence, worked out by hand.
    static readonly uint[] Expected42 = [4076870683u, 2922739962u, 1700172395u];

    [Fact]
    public void InitState_restarts_the_sequence()
    {
        var random = new Random(5);
        float first = random.Value;
        // This extra draw moves the state on, so the match below needs a real restart.
        random.Range(0, 100);
        random.InitState(5);
        Assert.Equal(first, random.Value);
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        var a = new Random(1);
        var b = new Random(2);
        int same = 0;
        for (int i = 0; i < 20; i++)
        {
            if (a.NextUInt() == b.NextUInt()) same++;
        }
        // Tolerates one chance match in the 20 pairs.
        Assert.True(same < 2);
    }

    [Fact]
    public void Value_lies_in_0_to_1_and_averages_a_half()
    {
        var random = new Random(99);
        double sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        // The mean of 10000 uniform values has a standard deviation near 0.003, so the band is
        // wide for a sound generator but still catches a skewed one.
        Assert.InRange(sum / 10000, 0.48, 0.52);
    }

    [Fact]
    public void Int_range_excludes_max_and_reaches_every_value()
    {
        var random = new Random(3);
        var seen = new bool[5];
        for (int i = 0; i < 1000; i++)
        {
            int v = random.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            // Shifts -2..2 onto the slots 0..4.
            seen[v + 2] = true;
        }
        Assert.All(seen, Assert.True);
    }

    /// <summary>
    /// Equal bounds return that bound. With reversed bounds the first argument stays included and
    /// the second excluded, so Range(5, 2) gives 3, 4 or 5.
    /// </summary>
    [Fact]
    public void Int_range_with_equal_or_reversed_bounds()
    {
        var random = new Random(3);
        Assert.Equal(5, random.Range(5, 5));
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(random.Range(5, 2), 3, 5);
        }
    }

    /// <summary>
    /// The span is 4294967295, which signed 32-bit subtraction would wrap to -1.
    /// </summary>
    [Fact]
    public void Int_range_spanning_all_ints_does_not_overflow()
    {
        var random = new Random(8);
        for (int i = 0; i < 100; i++)
        {
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.True(v < int.MaxValue);
        }
    }

    [Fact]
    public void Float_range_stays_inside_its_bounds()
    {
        var random = new Random(11);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(-3f, 7f), -3f, 7f);
            // Reversed float bounds describe the same interval.
            Assert.InRange(random.Range(7f, -3f), -3f, 7f);
        }
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void Points_fall_in_the_unit_shapes()
    {
        var random = new Random(17);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1.00001f);
            Assert.InRange(random.InsideUnitCircle.Length(), 0f, 1.00001f);
            Assert.InRange(random.OnUnitSphere.Length(), 0.9999f, 1.0001f);
            Assert.InRange(random.RotationUniform.Length(), 0.9999f, 1.0001f);
        }
    }

    [Fact]
    public void Sphere_points_cover_every_octant()
    {
        var random = new Random(23);
        var seen = new bool[8];
        for (int i = 0; i < 400; i++)
        {
            var p = random.InsideUnitSphere;
            // Each positive coordinate sets one bit, so signs (+, -, +) give slot 1 + 4 = 5.
            seen[(p.X > 0 ? 1 : 0) + (p.Y > 0 ? 2 : 0) + (p.Z > 0 ? 4 : 0)] = true;
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Shared_is_one_instance()
    {
        Assert.Same(Random.Shared, Random.Shared);
    }
}
