/*
 * Checks DataUtility.ReadConfigDocument on a small Route class. The reader keeps field values for
 * absent members, replaces lists, and refuses unknown, repeated or differently cased names. A
 * fault arrives as a RuntimeException naming the document, JSON path, line, position and cause. An
 * optional prepare step may edit the parsed tree first, and a fault it raises through
 * ConfigDocumentFault takes the same form.
 */
using Newtonsoft.Json.Linq;
using Orvel.Tests.Data.Configs;

namespace Orvel.Tests.Data;

[Collection("Engine")]
public class ConfigDocumentReaderTests
{
    /// <summary>
    /// Names the base class that tagged values must fit. The marked fields are declared as object,
    /// which by itself would accept any registered class.
    /// </summary>
    private sealed class TrackListAttribute : ObjectTypesAttribute
    {
        public override Type? baseType { get => typeof(TrackBase); set { } }
    }

    public class Route
    {
        public string name = "route";
        public List<int> marks = [1, 2];

        [TrackList]
        public List<object> tracks = [];

        [TrackList]
        public object? lead;
    }

    static ConfigDocumentReaderTests()
    {
        // NotATrack and Outer.Nested are registered too, so that their rows fail because they do
        // not fit TrackBase, not because the tag is unknown.
        DataUtility.RegisterTypes(typeof(LineTrack), typeof(CurveTrack), typeof(NotATrack), typeof(Outer.Nested));
    }

    private const string Line = "Orvel.Tests.Data.Configs.LineTrack, Orvel.Tests";

    [Fact]
    public void A_document_keeps_absent_defaults_replaces_lists_and_reads_a_tag_only_as_the_first_member()
    {
        string text = "{\"marks\": [7], \"tracks\": [{\"$type\": \"" + Line + "\", \"speed\": 2, \"direction\": {\"x\": 1, \"y\": 0, \"z\": 0}},"
            + " {\"$type\": \"Orvel.Tests.Data.Configs.CurveTrack, Orvel.Tests\"}]}";

        var route = DataUtility.ReadConfigDocument<Route>(text, "Routes/A");

        Assert.Equal("route", route.name);
        // The field starts as [1, 2]; the document's list takes its place instead of being
        // appended.
        Assert.Equal([7], route.marks);
        var line = Assert.IsType<LineTrack>(route.tracks[0]);
        Assert.Equal((2f, 1f), (line.speed, line.direction.X));
        // The second track gives no marks, so the [9] set by its class survives.
        Assert.Equal([9], Assert.IsType<CurveTrack>(route.tracks[1]).marks);

        // Further down, "$type" is a member the class does not have.
        string late = "{\"tracks\": [{\"speed\": 2, \"$type\": \"" + Line + "\"}]}";
        var e = Assert.Throws<RuntimeException>(() => DataUtility.ReadConfigDocument<Route>(late, "Routes/A"));
        Assert.Contains("at 'tracks[0].$type'", e.Message);
        Assert.Contains("Could not find member '$type'", e.Message);
    }

    /// <summary>
    /// Each row gives the text, the start of the path where the fault must be placed, and a piece
    /// of the cause. Paths count list entries from zero, as in tracks[0].
    /// </summary>
    [Theory]
    [InlineData("{\"tracks\": [{\"$type\": \"Orvel.Tests.Data.Configs.NotATrack, Orvel.Tests\"}]}", "tracks[0]", "does not fit")]
    [InlineData("{\"lead\": {\"$type\": \"Orvel.Tests.Data.Configs.Outer+Nested, Orvel.Tests\"}}", "lead", "does not fit")]
    [InlineData("{\"lead\": {\"speed\": 1}}", "lead", "$type")]
    [InlineData("{\"lead\": {\"$type\": \"Orvel.Tests.Data.Unregistered.StrayTrack, Orvel.Tests\"}}", "lead", "StrayTrack")]
    [InlineData("{\n  \"name\": \"x\",\n  \"Marks2\": []\n}", "Marks2", "Marks2")]
    [InlineData("{\"marks\": [\"one\"]}", "marks[0]", "one")]
    [InlineData("{\"Name\": \"x\"}", "Name", "Could not find member 'Name'")]
    [InlineData("{\"tracks\": [{\"$type\": \"" + Line + "\", \"Speed\": 2}]}", "tracks[0].Speed", "Could not find member 'Speed'")]
    [InlineData("{\"name\": \"a\", \"name\": \"b\"}", "name", "name")]
    [InlineData("", "", "")]
    public void A_fault_names_the_location_path_line_and_cause(string text, string path, string detail)
    {
        var e = Assert.Throws<RuntimeException>(() => DataUtility.ReadConfigDocument<Route>(text, "Routes/Bad"));

        Assert.StartsWith(RuntimeException.Tag + "Config document \"Routes/Bad\" at '" + path, e.Message);
        Assert.Matches(@"\(line \d+, position \d+\)", e.Message);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void A_fault_of_the_prepare_step_is_placed_at_its_token()
    {
        var e = Assert.Throws<RuntimeException>(() => DataUtility.ReadConfigDocument<Route>("{\n\"name\": \"x\"}", "Routes/P",
            root => throw DataUtility.ConfigDocumentFault(root["name"]!, "No names here.")));

        Assert.Equal(RuntimeException.Tag + "Config document \"Routes/P\" at 'name' (line 2, position 11): No names here.", e.Message);
    }

    [Fact]
    public void The_prepare_step_may_change_the_tree_before_it_is_read()
    {
        // Route has no member "extra", so the strict reading would fail if the prepare step did
        // not run before it.
        var route = DataUtility.ReadConfigDocument<Route>("{\"extra\": 1}", "Routes/Q", root => ((JObject)root).Remove("extra"));

        Assert.Equal("route", route.name);
    }
}
