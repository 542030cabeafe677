/*
 * Checks how Status counts layers and raises its add, remove and clear events. The step test plays
 * a string of changes on a new Status and compares the logged events with the expected text, using
 * Entry to write each one. The other test covers handlers that change while an event is running.
 */
namespace Game.Tests.Characters.Status;

public sealed class StatusTests
{
    // Steps: A adds a layer, U adds a unique layer, R removes one, C clears.
    // Each event is logged with the layer count its handler saw.
    [Theory]
    [InlineData("AA", 2, "add1 add2")]
    [InlineData("AAR", 1, "add1 add2 remove1")]
    [InlineData("AARR", 0, "add1 add2 remove1 remove0")]
    [InlineData("U", 1, "add1")]
    [InlineData("AU", 1, "add1")]
    [InlineData("AAU", 2, "add1 add2")]
    [InlineData("R", 0, "")]
    [InlineData("ARR", 0, "add1 remove0")]
    [InlineData("AAAC", 0, "add1 add2 add3 clear0")]
    [InlineData("C", 0, "")]
    [InlineData("ACA", 1, "add1 clear0 add1")]
    public void Layers_count_and_events_follow_each_change(string steps, int layers, string events)
    {
        // Runs each script for a named status and for the value 99, so both must count and raise
        // events alike.
        foreach (var id in new[] { StatusHash.Unselectable, (StatusHash)99 })
        {
            var status = new global::Status();
            // A second status with one layer must come through untouched. It is added before the
            // handlers are attached, so it leaves no entry in the log.
            status.AddStatus(StatusHash.AbnFrozen, false);
            var log = new List<string>();
            status.onAdd += s => log.Add(Entry("add", s, id, status));
            status.onRemove += s => log.Add(Entry("remove", s, id, status));
            status.onClear += s => log.Add(Entry("clear", s, id, status));

            foreach (char step in steps)
            {
                switch (step)
                {
                    case 'A': status.AddStatus(id, false); break;
                    // A unique add takes effect just when there is no layer yet: AU stays at 1 and
                    // AAU at 2, with no event for the U.
                    case 'U': status.AddStatus(id, true); break;
                    case 'R': status.RemoveStatus(id); break;
                    case 'C': status.ClearStatus(id); break;
                }
            }

            Assert.Equal(events, string.Join(' ', log));
            Assert.Equal(layers, status.GetStatusLayer(id));
            Assert.Equal(layers > 0, status.GetStatus(id));
            Assert.Equal(1, status.GetStatusLayer(StatusHash.AbnFrozen));
        }
    }

    /// <summary>
    /// A running event works through the handler list it started with. The removal by the first
    /// handler thus takes effect from the second AddStatus on, where just the first is heard.
    /// </summary>
    [Fact]
    public void A_handler_removed_during_an_event_still_hears_that_event()
    {
        var status = new global::Status();
        var heard = new List<string>();
        Action<StatusHash> second = _ => heard.Add("second");
        status.onAdd += _ =>
        {
            heard.Add("first");
            status.onAdd -= second;
        };
        status.onAdd += second;

        status.AddStatus(StatusHash.Dash, false);
        status.AddStatus(StatusHash.Dash, false);

        Assert.Equal(["first", "second", "first"], heard);
    }

    /// <summary>
    /// Reads the layer count while the event is running, so an entry such as add2 proves that the
    /// count changes before the event is raised.
    /// </summary>
    private static string Entry(string kind, StatusHash raised, StatusHash id, global::Status status)
    {
        Assert.Equal(id, raised);
        return kind + status.GetStatusLayer(raised);
    }
}
