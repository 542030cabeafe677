/*
 * Checks the map queries of OmbrelAPI: ground height, blocked spots, map bounds and the search for
 * a free spot near a centre. Each test opens a CoreHost, builds its floor and walls through
 * MapScene, and only then asks. The queries tell objects apart by layer, so a wall is no ground
 * and ground does not block. GetNearPosition is tested as a combination of these rules: the spot
 * it picks must be both unblocked and on the map.
 */
using System.Numerics;

namespace Game.Tests.Core.Utilities;

public sealed class OmbrelGroundTests
{
    [Fact]
    public void GroundHeightIsTheTopOfTheGroundWhateverTheGivenHeight()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, 5, 5);
        MapScene.Ground(1, 1, 3, 3, topY: 0.5f);
        MapScene.Wall(-2, -2);

        // The same column is asked from 50 above and 50 below the floor, so the given height must
        // not decide where the ground is found.
        Assert.Equal(0f, OmbrelAPI.GetGroundHeight(new Vector3(-4, 50, 0), false), 4);
        Assert.Equal(0f, OmbrelAPI.GetGroundHeight(new Vector3(-4, -50, 0), false), 4);
        Assert.Equal(0.5f, OmbrelAPI.GetGroundHeight(new Vector3(2, 0, 2), false), 4);
        // A wall is not ground.
        Assert.Equal(0f, OmbrelAPI.GetGroundHeight(new Vector3(-2, 0, -2), false), 4);
    }

    [Fact]
    public void AHoleInTheGroundGivesTen()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, -1, 5);
        MapScene.Ground(1, -5, 5, 5);

        // 10 is the answer when no ground lies in the column. The first point falls in the gap
        // between x = -1 and x = 1, the second lies beyond both plates.
        Assert.Equal(10f, OmbrelAPI.GetGroundHeight(new Vector3(0, 0, 0), false));
        Assert.Equal(10f, OmbrelAPI.GetGroundHeight(new Vector3(40, 0, 0), false));
    }

    [Fact]
    public void AnAirCharacterFliesAtTheAirHeightWhateverLiesBelow()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, 5, 5, topY: 0.5f);
        // The air height is a static value seen by other code, so it is put back in the finally
        // block even when an assertion fails.
        float saved = GlobalDefine.AirCharacterHeight;
        try
        {
            GlobalDefine.AirCharacterHeight = 1.8f;
            Assert.Equal(1.8f, OmbrelAPI.GetGroundHeight(new Vector3(0, 0, 0), true));
            // No ground lies at x = 40, where a walking character would get 10; the air height is
            // returned without regard to the ground.
            Assert.Equal(1.8f, OmbrelAPI.GetGroundHeight(new Vector3(40, 0, 0), true));
        }
        finally
        {
            GlobalDefine.AirCharacterHeight = saved;
        }
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData("AirWall", true)]
    [InlineData("DynamicBlock", true)]
    [InlineData("Character", false)]
    [InlineData("Ground", false)]
    public void StaticBlockingLayersBlock(string layer, bool blocks)
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, 5, 5);
        MapScene.Wall(0, 0, layer);

        // The point lies 3 below the floor and the wall is still found, so the check ignores the
        // given height.
        Assert.Equal(blocks, OmbrelAPI.CheckBlock(new Vector3(0, -3, 0)));
        Assert.False(OmbrelAPI.CheckBlock(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void OnlyGroundIsOnTheMap()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, 5, 5);
        // A solid box outside the floor: it has a surface to hit, but its layer is not ground, so
        // it does not extend the map.
        MapScene.Box("Roof", "Wall", new Vector3(20, 0, 0), new Vector3(4, 1, 4));

        Assert.True(OmbrelAPI.CheckInMap(new Vector3(4.9f, 30, -4.9f)));
        Assert.False(OmbrelAPI.CheckInMap(new Vector3(5.1f, 0, 0)));
        Assert.False(OmbrelAPI.CheckInMap(new Vector3(20, 0, 0)));
    }

    [Fact]
    public void AFreeCentreOnTheMapIsItsOwnNearestSpot()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5, -5, 5, 5);
        var centre = new Vector3(0.3f, 2f, 0.2f);

        // The centre comes back exactly, with its fractions and its height of 2; it is not snapped
        // to a grid or to the floor.
        Assert.Equal(centre, OmbrelAPI.GetNearPosition(centre, 1f, 8f));
    }

    [Theory]
    // Ring 1 in search order: (-1,-1) (-1,1) (0,-1) (0,1) (1,-1) (1,1) (-1,0) (1,0).
    [InlineData("", -1f, -1f)]
    [InlineData("-1,-1", -1f, 1f)]
    [InlineData("-1,-1 -1,1", 0f, -1f)]
    [InlineData("-1,-1 -1,1 0,-1 0,1 1,-1", 1f, 1f)]
    [InlineData("-1,-1 -1,1 0,-1 0,1 1,-1 1,1", -1f, 0f)]
    [InlineData("-1,-1 -1,1 0,-1 0,1 1,-1 1,1 -1,0", 1f, 0f)]
    // Ring 1 full: the first spot of ring 2.
    [InlineData("-1,-1 -1,1 0,-1 0,1 1,-1 1,1 -1,0 1,0", -2f, -2f)]
    [InlineData("-1,-1 -1,1 0,-1 0,1 1,-1 1,1 -1,0 1,0 -2,-2 -2,2 -1,-2", -1f, 2f)]
    public void ABlockedCentreTakesTheFirstFreeSpotOfTheNearestRing(string blocked, float x, float z)
    {
        using var host = new CoreHost();
        // The floor ends at 5.5, half a unit past the last whole cell, so spots at 5 lie clearly
        // on the map and spots at 6 clearly off it.
        MapScene.Ground(-5.5f, -5.5f, 5.5f, 5.5f);
        MapScene.Wall(0, 0);
        foreach (string cell in blocked.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] xz = cell.Split(',');
            MapScene.Wall(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        // The height of 3 is carried over from the centre; only x and z are searched.
        Assert.Equal(new Vector3(x, 3f, z), OmbrelAPI.GetNearPosition(new Vector3(0, 3f, 0), 1f, 8f));
    }

    [Fact]
    public void RingsAreSpacedByTheBodyRadius()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5.5f, -5.5f, 5.5f, 5.5f);
        MapScene.Wall(0, 0);

        // With a radius of 2 the first spot of ring 1 is (-2, -2), not (-1, -1).
        Assert.Equal(new Vector3(-2f, 0, -2f), OmbrelAPI.GetNearPosition(Vector3.Zero, 2f, 8f));
    }

    [Fact]
    public void ASpotOffTheMapIsSkipped()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5.5f, -5.5f, 5.5f, 5.5f);
        MapScene.Wall(-5, -5);

        // (-6,-6), (-6,-4) and (-5,-6) are free but off the map.
        Assert.Equal(new Vector3(-5, 0, -4), OmbrelAPI.GetNearPosition(new Vector3(-5, 0, -5), 1f, 8f));
    }

    [Fact]
    public void TheCentreComesBackWhenNoSpotQualifiesOrTheSearchHasNoRing()
    {
        using var host = new CoreHost();
        MapScene.Ground(-5.5f, -5.5f, 5.5f, 5.5f);
        MapScene.Wall(0, 0);
        var offMap = new Vector3(40, 0, 40);

        // Rings up to 3 around (40, 40) reach no lower than 37, far off the map, so no spot can
        // qualify.
        Assert.Equal(offMap, OmbrelAPI.GetNearPosition(offMap, 1f, 3f));
        // The limit of 0.9 is smaller than one step of 1, so not even ring 1 is searched and the
        // blocked centre is returned.
        Assert.Equal(Vector3.Zero, OmbrelAPI.GetNearPosition(Vector3.Zero, 1f, 0.9f));
        // A radius of 0 gives no spacing between rings; the call must still end, and it returns
        // the centre.
        Assert.Equal(Vector3.Zero, OmbrelAPI.GetNearPosition(Vector3.Zero, 0f, 8f));
    }
}
