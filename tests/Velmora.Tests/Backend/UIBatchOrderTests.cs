using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Backend;

/// <summary>Regrouping a pass's graphics by state keeps every overlapping pair in its order.</summary>
public sealed class UIBatchOrderTests
{
    /// <summary>
    /// Each graphic is "state:x" (a 10 x 10 square at x, states as letters); the answer is the drawing order by index.
    /// </summary>
    [Theory]
    [InlineData("a:0,b:0,a:100,b:100", "0,2,1,3")]
    [InlineData("a:0,b:5,a:8", "0,1,2")]
    [InlineData("a:0,b:10,a:20", "0,2,1")]
    [InlineData("a:0,a:5,b:50,a:52", "0,1,2,3")]
    [InlineData("b:0,a:100,b:200,a:300", "1,3,0,2")]
    public void Graphics_of_one_state_draw_together_unless_an_overlap_forbids_it(string graphics, string order)
    {
        var batch = new UIBatchOrder();
        batch.Begin(1280, 720);
        foreach (string g in graphics.Split(','))
        {
            var parts = g.Split(':');
            batch.Add(parts[0][0] - 'a', new Rect(float.Parse(parts[1]), 300f, 10f, 10f));
        }
        int count = batch.Sort();
        Assert.Equal(order, string.Join(",", Enumerable.Range(0, count).Select(batch.Order)));
    }

    [Fact]
    public void A_graphic_that_covers_everything_keeps_its_place_among_the_others()
    {
        var batch = new UIBatchOrder();
        batch.Begin(1280, 720);
        batch.Add(0, new Rect(0f, 0f, 10f, 10f));
        batch.Add(1, new Rect(-1e9f, -1e9f, 2e9f, 2e9f));
        batch.Add(0, new Rect(1000f, 600f, 10f, 10f));
        int count = batch.Sort();
        Assert.Equal("0,1,2", string.Join(",", Enumerable.Range(0, count).Select(batch.Order)));
    }
}
