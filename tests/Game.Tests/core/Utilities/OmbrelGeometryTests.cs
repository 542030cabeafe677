/*
 * Checks the vector helpers of OmbrelAPI: distances, direction comparison, rotation about a point,
 * parsing of vector text and random points in a ring. The first class needs no setup, because its
 * results depend on the arguments alone. The second class covers the cases that involve state
 * outside the call: the captured log, the current culture and the random source of PureAPI, which
 * is seeded before numbers are drawn. Computed points are compared through AssertNear, which the
 * second class borrows from the first.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests.Core.Utilities;

public sealed class OmbrelGeometryTests
{
    [Fact]
    public void GroundDistancesIgnoreHeight()
    {
        // The difference is (3, -12, 4). On the ground that gives 9 + 16 = 25, a distance of 5;
        // with height it gives 9 + 144 + 16 = 169, a distance of 13.
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -7, 4);

        Assert.Equal(5f, OmbrelAPI.DistanceXZ(a, b));
        Assert.Equal(25f, OmbrelAPI.DistanceXZSquare(a, b));
        Assert.Equal(169f, OmbrelAPI.DistanceSquare(a, b));
        Assert.Equal(13f, OmbrelAPI.Distance(a, b));
    }

    /// <summary>
    /// In the first row a product of 0 meets a limit of 0 and passes, so the limit itself is
    /// included. In the last row the product is 2, above 1.5; normalised vectors would give 1 and
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0.1f, false)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 0f, false)]
    [InlineData(1f, 0f, 0f, 0.5f, 0f, 0.866f, 0.5f, true)]
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f, 1.5f, true)]   // not normalised: the plain dot product
    public void SameDirectionComparesTheDotProduct(float ax, float ay, float az, float bx, float by, float bz, float minCos, bool expected)
    {
        Assert.Equal(expected, OmbrelAPI.GetVectoe3IsSameDirection(new Vector3(ax, ay, az), new Vector3(bx, by, bz), minCos));
    }

    [Fact]
    public void SameDirectionDefaultsToAQuarterTurn()
    {
        Assert.True(OmbrelAPI.GetVectoe3IsSameDirection(Vector3.UnitX, Vector3.UnitY));
    }

    [Fact]
    public void RotateRoundTurnsAboutTheCentreInTheGameFrame()
    {
        // A quarter turn about up takes forward to right, and right to back.
        var turned = OmbrelAPI.RotateRound(new Vector3(2, 5, 1), new Vector3(1, 5, 1), Vector3.UnitY, 90f);
        // The offset from the centre is (1, 0, 0), which turns to (0, 0, -1); adding the centre
        // back gives (1, 5, 0).
        AssertNear(new Vector3(1, 5, 0), turned);
        AssertNear(new Vector3(1, 0, 0), OmbrelAPI.RotateRound(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 90f));
    }

    [Theory]
    [InlineData("(1,2,3)", 1f, 2f, 3f)]
    [InlineData("(1.5, -2, 3e1)", 1.5f, -2f, 30f)]
    [InlineData("[4,5,6,7]", 4f, 5f, 6f)]
    public void ParseVector3StringReadsTheFirstThreeNumbers(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), OmbrelAPI.ParseVector3String(text));
    }

    [Fact]
    public void AbsentVectorTextIsZero()
    {
        Assert.Equal(Vector3.Zero, OmbrelAPI.ParseVector3String(null));
        Assert.Equal(Vector3.Zero, OmbrelAPI.ParseVector3String(""));
    }

    /// <summary>
    /// Compares by distance, not equality, because rotation and normalisation in single precision
    /// leave small rounding errors.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);
    }
}

public sealed class OmbrelSharedStateTests
{
    [Theory]
    [InlineData("(1,2)")]
    [InlineData("(a,b,c)")]
    [InlineData("x")]
    [InlineData("(1,,3)")]
    public void MalformedVectorTextLogsAnErrorAndGivesZero(string text)
    {
        using var log = new LogCapture();

        Assert.Equal(Vector3.Zero, OmbrelAPI.ParseVector3String(text));
        Assert.Equal(["ParseVector3String Error: " + text], log.Messages(LogType.Error));
    }

    [Fact]
    public void VectorTextIsReadWithAPointWhateverTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal sign as a comma, so a parse that followed the culture
            // would misread 1.5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(new Vector3(1.5f, 2f, 3.25f), OmbrelAPI.ParseVector3String("(1.5,2,3.25)"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void RandomCirclePositionsLieInTheRingAroundThePoint()
    {
        PureAPI.SeedRandomForTests(3);
        var centre = new Vector3(4, 2, -1);
        for (int i = 0; i < 500; i++)
        {
            var p = OmbrelAPI.GetRandomCirclePos(centre, 5f);
            Assert.Equal(2f, p.Y);
            // The inner edge is 0.4 of the radius, here 0.4 * 5 = 2. The margin of 1e-4 absorbs
            // rounding.
            Assert.InRange(OmbrelAPI.DistanceXZ(p, centre), 2f - 1e-4f, 5f + 1e-4f);
        }
    }

    [Fact]
    public void RandomCirclePositionsDrawX_ThenZ_ThenTheDistance()
    {
        PureAPI.SeedRandomForTests(9);
        float x = PureAPI.GetRandom(-1f, 1f);
        float z = PureAPI.GetRandom(-1f, 1f);
        float distance = PureAPI.GetRandom(0.4f * 3f, 3f);
        var expected = Vector3.Normalize(new Vector3(x, 0, z)) * distance;

        // Seeding again replays the same numbers, so the call must draw them in the order used
        // above. An extra or swapped draw would move the point.
        PureAPI.SeedRandomForTests(9);
        var p = OmbrelAPI.GetRandomCirclePos(Vector3.Zero, 3f);

        OmbrelGeometryTests.AssertNear(expected, p, 1e-5f);
    }
}
