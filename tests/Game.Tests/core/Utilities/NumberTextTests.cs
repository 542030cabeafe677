/*
 * Covers small PureAPI helpers: cutting and formatting decimals, reading version strings, emptying
 * delegates and finding the local IP address. The tests need no engine host and share no state,
 * apart from the current culture, which one of them changes and puts back.
 */
using System.Globalization;
using System.Net;

namespace Game.Tests.Core.Utilities;

public sealed class NumberTextTests
{
    /// <summary>
    /// Digits are cut, not rounded: 7.99 with one place goes through 79.9 and 79 to 7.9. With 0 or
    /// fewer places the number comes back whole, fraction included.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 2, 1.23f)]
    [InlineData(-1.239f, 2, -1.23f)]
    [InlineData(2.5f, 0, 2.5f)]
    [InlineData(2.5f, -3, 2.5f)]
    [InlineData(0.129f, 1, 0.1f)]
    [InlineData(7.99f, 1, 7.9f)]
    [InlineData(1.5f, 12, 1.5f)]    // 10^12 wraps below 2 in int arithmetic
    public void GetKeepDecimalTruncatesTowardZero(float num, int places, float expected)
    {
        Assert.Equal(expected, PureAPI.GetKeepDecimal(num, places));
    }

    /// <summary>
    /// Unlike the truncating helper, this one rounds, so 2.345 gives "2.35", and it fills up with
    /// zeros to the requested places.
    /// </summary>
    [Theory]
    [InlineData(3f, 2, "3.00")]
    [InlineData(2.345f, 2, "2.35")]
    [InlineData(0.5f, 1, "0.5")]
    [InlineData(0.04f, 3, "0.040")]
    [InlineData(1234.5f, 1, "1234.5")]
    public void GetKeepDecimalStrRoundsAndKeepsTrailingZeros(float num, int places, string expected)
    {
        Assert.Equal(expected, PureAPI.GetKeepDecimalStr(num, places));
    }

    [Fact]
    public void DecimalTextUsesAPointWhateverTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German text writes a decimal comma, so the point below proves that the current
            // culture is ignored. The finally block restores the culture even if the assertion
            // fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("2.35", PureAPI.GetKeepDecimalStr(2.345f, 2));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Missing or unreadable parts become 0 without disturbing the others, and a fourth part is
    /// ignored. Null and empty text give three zeros.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData("2.10.7", 2, 10, 7)]
    [InlineData("1.2", 1, 2, 0)]
    [InlineData("5", 5, 0, 0)]
    [InlineData("1.x.3", 1, 0, 3)]
    [InlineData("1.2.3.4", 1, 2, 3)]
    public void ParseGameVersionReadsThreeParts(string? version, int major, int minor, int patch)
    {
        Assert.Equal([major, minor, patch], PureAPI.ParseGameVersion(version));
    }

    [Fact]
    public void CleanActionTakesOutEverySubscriber()
    {
        int calls = 0;
        Action handler = () => calls++;
        Action? action = handler;
        action += () => calls += 10;
        // The same handler is subscribed twice, so removing each distinct handler just once would
        // leave one behind.
        action += handler;

        PureAPI.CleanAction(ref action);

        Assert.Null(action);
        action?.Invoke();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void CleanActionOfOneArgumentTakesOutEverySubscriberAndLeavesNoneAlone()
    {
        var seen = new List<int>();
        Action<int>? action = seen.Add;
        action += i => seen.Add(-i);
        Action<int>? none = null;

        PureAPI.CleanAction(ref action);
        PureAPI.CleanAction(ref none);

        Assert.Null(action);
        Assert.Null(none);
        Assert.Empty(seen);
    }

    [Fact]
    public void GetLocalIPIsADottedIPv4AddressOrEmpty()
    {
        string ip = PureAPI.GetLocalIP();

        // A machine without an IPv4 address gives an empty text, so the format is checked only
        // when there is one.
        if (ip.Length > 0)
        {
            Assert.True(IPAddress.TryParse(ip, out var address));
            Assert.Equal(System.Net.Sockets.AddressFamily.InterNetwork, address!.AddressFamily);
        }
    }
}
