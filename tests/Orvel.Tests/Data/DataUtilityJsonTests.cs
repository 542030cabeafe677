/*
 * Checks DataUtility's JSON writing and reading on config classes, by round trips and by
 * inspecting the output as a JObject. A "$type" tag holds the class's full name and short assembly
 * name. It is written where the place alone does not tell the class, and is honoured on reading
 * only as the first member and only for registered classes. Otherwise reading is lenient: unknown
 * members are skipped, and lists made by a constructor are added to.
 */
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Orvel.Tests.Data.Configs;

namespace Orvel.Tests.Data;

[Collection("Engine")]
public class DataUtilityJsonTests
{
    private const string Module = "Orvel.Tests";

    static DataUtilityJsonTests()
    {
        // Runs before the first test, since both writing and reading tags need the registration. A
        // closed generic is registered as a class of its own, and StrayTrack stays out because the
        // refusal tests need an unregistered class.
        DataUtility.RegisterTypes(typeof(LineTrack), typeof(CurveTrack), typeof(Outer.Nested),
            typeof(Wrapper<LineTrack>), typeof(NotATrack));
    }

    /// <summary>
    /// Fits plain and nested classes. For a closed generic, FullName would carry version details of
    /// the type arguments, so that test spells its tag out.
    /// </summary>
    private static string Tag<T>() => typeof(T).FullName + ", " + Module;

    [Fact]
    public void A_polymorphic_value_opens_with_its_short_type_tag()
    {
        var holder = new Holder { track = new LineTrack { speed = 3 }, line = new LineTrack() };

        var json = JObject.Parse(DataUtility.ToJson(holder));

        var track = (JObject)json["track"]!;
        // The place matters as well as the value: the reader accepts a tag only as the first
        // member.
        Assert.Equal("$type", track.Properties().First().Name);
        Assert.Equal("Orvel.Tests.Data.Configs.LineTrack, Orvel.Tests", (string?)track["$type"]);
        // The same class is tagged under track but not under line, so the tag depends on the
        // place, not on the class.
        Assert.Null(json["line"]!["$type"]);
        Assert.Null(json["$type"]);
    }

    [Fact]
    public void Tagged_values_read_back_as_their_classes()
    {
        var holder = new Holder
        {
            track = new CurveTrack { speed = 1.5f, radius = 4 },
            tracks = [new LineTrack { direction = new Vector3(0, 0, 1) }, new Outer.Nested { value = 5 }],
            name = "h",
        };

        var back = DataUtility.FromJson<Holder>(DataUtility.ToJson(holder))!;

        var curve = Assert.IsType<CurveTrack>(back.track);
        Assert.Equal(4, curve.radius);
        Assert.Equal(new Vector3(0, 0, 1), Assert.IsType<LineTrack>(back.tracks[0]).direction);
        Assert.Equal(5, Assert.IsType<Outer.Nested>(back.tracks[1]).value);
        Assert.Equal("h", back.name);
    }

    [Fact]
    public void Nested_and_generic_classes_carry_short_tags()
    {
        var holder = new Holder { tracks = [new Outer.Nested(), new Wrapper<LineTrack> { item = new LineTrack() }] };

        var tags = JObject.Parse(DataUtility.ToJson(holder))["tracks"]!.Select(t => (string?)t["$type"]).ToArray();

        Assert.Equal("Orvel.Tests.Data.Configs.Outer+Nested, Orvel.Tests", tags[0]);
        // The type argument takes the same short form inside double brackets, again without a
        // version.
        Assert.Equal("Orvel.Tests.Data.Configs.Wrapper`1[[Orvel.Tests.Data.Configs.LineTrack, Orvel.Tests]], Orvel.Tests", tags[1]);
        Assert.IsType<Wrapper<LineTrack>>(DataUtility.FromJson<Holder>(DataUtility.ToJson(holder))!.tracks[1]);
    }

    [Fact]
    public void Output_is_indented_by_two_blanks()
    {
        string json = DataUtility.ToJson(new NotATrack { value = 1 });

        // Line breaks follow the platform, so the expected text is built with Environment.NewLine.
        Assert.Equal("{" + Environment.NewLine + "  \"value\": 1" + Environment.NewLine + "}", json);
    }

    [Fact]
    public void Root_is_tagged_only_when_a_root_type_is_given()
    {
        TrackBase track = new LineTrack();

        Assert.Null(JObject.Parse(DataUtility.ToJson(track))["$type"]);
        // A generic argument does not count as a root type. Only the Type parameter asks for a
        // tag, and then only if it differs from the value's own class, as the last two assertions
        // show.
        Assert.Null(JObject.Parse(DataUtility.ToJson<TrackBase>(track))["$type"]);
        Assert.Equal(Tag<LineTrack>(), (string?)JObject.Parse(DataUtility.ToJson(track, typeof(TrackBase)))["$type"]);
        Assert.Null(JObject.Parse(DataUtility.ToJson(track, typeof(LineTrack)))["$type"]);
    }

    [Fact]
    public void Untyped_reading_gives_a_tree_or_the_tagged_root_class()
    {
        // With no target type, an untagged object stays a JSON tree, while a leading tag selects
        // the class to create.
        Assert.IsType<JObject>(DataUtility.FromJson("{\"a\": [1, 2]}"));
        var tagged = DataUtility.FromJson("{\"$type\": \"" + Tag<CurveTrack>() + "\", \"radius\": 7}");
        Assert.Equal(7, Assert.IsType<CurveTrack>(tagged).radius);
        Assert.IsType<LineTrack>(DataUtility.FromJson("{\"$type\": \"" + Tag<LineTrack>() + "\"}", typeof(ITrack)));
    }

    [Fact]
    public void A_tag_that_is_not_first_is_an_ordinary_member()
    {
        string json = "{\"track\": {\"speed\": 2, \"$type\": \"" + Tag<LineTrack>() + "\"}}";

        // The late tag is not honoured, which leaves no class to create for the field.
        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<Holder>(json));

        // Here the target class is known, so the late tag is skipped like any unknown member. It
        // names CurveTrack, yet a LineTrack results, with its speed read.
        var line = DataUtility.FromJson<LineTrack>("{\"speed\": 2, \"$type\": \"" + Tag<CurveTrack>() + "\"}")!;
        Assert.IsType<LineTrack>(line);
        Assert.Equal(2, line.speed);
    }

    [Theory]
    [InlineData("{\"track\": {\"speed\": 1}}")]
    [InlineData("{\"tracks\": [{\"speed\": 1}]}")]
    public void An_untagged_interface_value_fails(string json)
    {
        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<Holder>(json));
    }

    /// <summary>
    /// The last three rows are near misses of a registered name: no assembly, an added version and
    /// different case. A tag must therefore match exactly.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.Object, System.Private.CoreLib")]
    [InlineData("Orvel.RuntimeException, Orvel")]
    [InlineData("Orvel.Tests.Data.Unregistered.StrayTrack, Orvel.Tests")]
    [InlineData("Orvel.Tests.Data.Configs.LineTrack")]
    [InlineData("Orvel.Tests.Data.Configs.LineTrack, Orvel.Tests, Version=1.0.0.0")]
    [InlineData("Orvel.Tests.Data.Configs.linetrack, Orvel.Tests")]
    public void A_tag_naming_no_registered_config_class_is_refused(string tag)
    {
        string json = "{\"track\": {\"$type\": \"" + tag + "\"}}";

        var ex = Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<Holder>(json));
        // Json.NET wraps the refusal, so the RuntimeException is found as the inner exception.
        var refusal = Assert.IsType<RuntimeException>(ex.InnerException);
        Assert.Contains("names no registered config class", refusal.Message);
        Assert.StartsWith("[Orvel]", refusal.Message);
    }

    [Fact]
    public void A_system_tag_is_refused_even_where_any_object_fits()
    {
        // The target is object, which any class fits, so only the registry can stop this tag.
        string json = "{\"$type\": \"System.IO.DirectoryInfo, System.IO.FileSystem\", \"OriginalPath\": \"/\"}";

        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson(json));
        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<object>(json));
    }

    [Fact]
    public void A_registered_class_that_cannot_stand_in_the_field_is_refused()
    {
        // NotATrack is registered, so its tag resolves; the failure comes from the type of the
        // field.
        string json = "{\"track\": {\"$type\": \"" + Tag<NotATrack>() + "\"}}";

        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<Holder>(json));
    }

    [Fact]
    public void Writing_an_unregistered_class_in_a_polymorphic_place_is_refused()
    {
        var holder = new Holder { track = new Unregistered.StrayTrack() };

        var ex = Record.Exception(() => DataUtility.ToJson(holder));

        Assert.NotNull(ex);
        // Accepts the refusal thrown directly or wrapped by the serializer.
        var refusal = ex as RuntimeException ?? ex.InnerException as RuntimeException;
        Assert.NotNull(refusal);
        Assert.Contains("not a registered config class", refusal.Message);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_absent_ones_keep_constructor_values()
    {
        var curve = DataUtility.FromJson<CurveTrack>("{\"speed\": 3, \"colour\": \"red\", \"extra\": {\"a\": [1]}}")!;

        Assert.Equal(3, curve.speed);
        // The radius of 2 and the marks [9] come from CurveTrack itself; the unknown "extra" is
        // skipped with everything nested in it.
        Assert.Equal(2, curve.radius);
        Assert.Equal([9], curve.marks);
    }

    [Fact]
    public void A_list_created_by_the_constructor_is_filled_in_place()
    {
        var curve = DataUtility.FromJson<CurveTrack>("{\"marks\": [4, 5]}")!;

        // The list already holds 9 and the read values are appended, whereas ReadConfigDocument
        // replaces a list.
        Assert.Equal([9, 4, 5], curve.marks);
    }

    [Fact]
    public void A_bullet_config_file_reads_with_untagged_rows_and_tagged_actions()
    {
        string json = """
            {
              "1001": { "id": 1001, "actions": [
                  { "$type": "Orvel.Tests.Data.Configs.LineTrack, Orvel.Tests", "speed": 8, "direction": { "x": 1, "y": 0, "z": 0 } },
                  { "$type": "Orvel.Tests.Data.Configs.CurveTrack, Orvel.Tests", "radius": 1.5 } ] },
              "1002": { "id": 1002 }
            }
            """;

        // The text keys become int keys. Rows need no tag because the dictionary names their
        // class, but the actions do. Row 1002 has none and keeps an empty list, not null.
        var configs = DataUtility.FromJsonBytes<Dictionary<int, BulletConfig>>(Encoding.UTF8.GetBytes(json))!;

        Assert.Equal([1001, 1002], configs.Keys.Order());
        Assert.Equal(new Vector3(1, 0, 0), Assert.IsType<LineTrack>(configs[1001].actions[0]).direction);
        Assert.Equal(1.5f, Assert.IsType<CurveTrack>(configs[1001].actions[1]).radius);
        Assert.Empty(configs[1002].actions);
    }

    [Fact]
    public void Bytes_with_a_byte_order_mark_read_like_text()
    {
        // The three leading bytes are the UTF-8 byte order mark, which must be dropped before
        // parsing.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. DataUtility.ToJsonBytes(new NotATrack { value = 4 })];

        Assert.Equal(4, DataUtility.FromJsonBytes<NotATrack>(bytes)!.value);
    }

    [Fact]
    public void Malformed_text_fails()
    {
        // The text breaks off before a value; ThrowsAny also accepts classes derived from
        // JsonException.
        Assert.ThrowsAny<JsonException>(() => DataUtility.FromJson<Holder>("{\"name\": "));
    }

    [Fact]
    public void Vectors_and_quaternions_are_lower_case_members()
    {
        var poses = new Poses
        {
            flat = new Vector2(1, 2),
            position = new Vector3(1.5f, -2, 3),
            tint = new Vector4(0.1f, 0.2f, 0.3f, 0.4f),
            rotation = new Quaternion(0, 0.70710677f, 0, 0.70710677f),
        };

        string text = DataUtility.ToJson(poses);
        var json = JObject.Parse(text);

        // Comparing the whole name list fixes the order and keeps out computed properties such as
        // Quaternion's IsIdentity.
        Assert.Equal(["x", "y", "z"], ((JObject)json["position"]!).Properties().Select(p => p.Name));
        Assert.Equal(["x", "y"], ((JObject)json["flat"]!).Properties().Select(p => p.Name));
        Assert.Equal(["x", "y", "z", "w"], ((JObject)json["rotation"]!).Properties().Select(p => p.Name));
        // An unset optional vector is written as an explicit null, not left out.
        Assert.Equal(JTokenType.Null, json["optional"]!.Type);

        var back = DataUtility.FromJson<Poses>(text)!;
        // Equality is exact here, so the floats must survive the round trip without loss.
        Assert.Equal(poses.flat, back.flat);
        Assert.Equal(poses.position, back.position);
        Assert.Equal(poses.tint, back.tint);
        Assert.Equal(poses.rotation, back.rotation);
        Assert.Null(back.optional);
    }

    [Fact]
    public void Vector_members_read_case_insensitively_with_missing_ones_zero()
    {
        var poses = DataUtility.FromJson<Poses>("{\"position\": {\"X\": 2, \"z\": 0.5, \"note\": [1]}, \"optional\": {\"y\": 1}}")!;

        // "X" fills x, the absent y becomes 0, and the unknown "note" is skipped with its array.
        Assert.Equal(new Vector3(2, 0, 0.5f), poses.position);
        Assert.Equal(new Vector3(0, 1, 0), poses.optional);
    }

    /// <summary>
    /// Covers an array, text in place of a number, and null for a vector that cannot be null; the
    /// optional field does take null.
    /// </summary>
    [Theory]
    [InlineData("{\"position\": [1, 2, 3]}")]
    [InlineData("{\"position\": {\"x\": \"one\"}}")]
    [InlineData("{\"position\": null}")]
    public void A_vector_that_is_not_an_object_of_numbers_fails(string json)
    {
        Assert.Throws<JsonSerializationException>(() => DataUtility.FromJson<Poses>(json));
    }
}
