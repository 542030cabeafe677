/*
 * Checks the document format field by field: what is written, what is read back and what is
 * refused. The round trip fills a Kinds component, captures its tree to JSON, parses and
 * instantiates that text, and compares the two components. The refusal tests feed small faulty
 * snippets to the parser and compare the DocumentException's message, which has to name the place
 * and the document. The remaining tests cover shorthand notations, fields left out of the JSON,
 * and the ComponentRegistry that turns type names into component types.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.Documents;

[Collection("Engine")]
public sealed class DocumentFieldTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();

    public DocumentFieldTests()
    {
        // Has to come before any parsing, because a component type the registry does not know is
        // refused while the document is read.
        DocumentFixtures.Register();
        Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Picks values that are easy to lose: integer limits, a sum of floats with no short decimal
    /// form, text with quotes, line breaks and non-ASCII letters, and the smallest positive float.
    /// A field added to Kinds needs a line here and in AssertSameValues, or the round trip does not
    /// cover it.
    /// </summary>
    static void Fill(Kinds k, SceneObject target, Kinds peer)
    {
        k.Flag = true;
        k.Byte = 250;
        k.SByte = -100;
        k.Short = -30000;
        k.UShort = 60000;
        k.Int = int.MinValue;
        k.UInt = uint.MaxValue;
        k.Long = long.MaxValue;
        k.ULong = ulong.MaxValue;
        k.Float = 0.1f + 0.2f;
        k.Double = Math.PI;
        k.Letter = '"';
        k.Text = "Bo\u00EEte \"\u6F22\u5B57\"\n\ttab";
        k.Mood = Mood.Angry;
        k.Marks = Marks.Star | Marks.Ring;
        k.V2 = new Vector2(1.5f, -2f);
        k.V3 = new Vector3(float.Epsilon, 1e30f, -0f);
        k.V4 = new Vector4(1, 2, 3, 4);
        k.Rotation = Rotations.Euler(new Vector3(10, 20, 30));
        k.Color = new Color(0.25f, 0.5f, 0.75f, 0.125f);
        k.Mask = new LayerMask(LayerMask.GetMask("Ground", "Wall"));
        k.Numbers = [3, 1, 2];
        k.Names = ["a", "", "c"];
        // Stats nests a further Stats, so writing and reading have to recurse.
        k.Stats = new Stats { Hp = 10, Speed = 2.5f, Note = "inner", Next = new Stats { Hp = 11 } };
        k.Band = new Band { Min = -1, Max = 1 };
        k.StatsList = [new Stats { Hp = 1 }, new Stats { Hp = 2 }];
        k.Points = [Vector3.One, Vector3.UnitZ];
        k.Secret = 42;
        k.Level = 3;
        // Two fields lead to the same object, one to the object itself and one to its transform,
        // so both forms of reference are covered.
        k.Target = target;
        k.TargetTransform = target.Transform;
        k.Peer = peer;
    }

    /// <summary>
    /// Compares floats exactly, without tolerance. Stats is a class and the copy holds new
    /// instances, so its members are compared one by one. Target, TargetTransform and Peer are left
    /// out, since the copy must refer to its own objects; the caller checks those.
    /// </summary>
    static void AssertSameValues(Kinds expected, Kinds actual)
    {
        Assert.Equal(expected.Flag, actual.Flag);
        Assert.Equal(expected.Byte, actual.Byte);
        Assert.Equal(expected.SByte, actual.SByte);
        Assert.Equal(expected.Short, actual.Short);
        Assert.Equal(expected.UShort, actual.UShort);
        Assert.Equal(expected.Int, actual.Int);
        Assert.Equal(expected.UInt, actual.UInt);
        Assert.Equal(expected.Long, actual.Long);
        Assert.Equal(expected.ULong, actual.ULong);
        Assert.Equal(expected.Float, actual.Float);
        Assert.Equal(expected.Double, actual.Double);
        Assert.Equal(expected.Letter, actual.Letter);
        Assert.Equal(expected.Text, actual.Text);
        Assert.Equal(expected.Mood, actual.Mood);
        Assert.Equal(expected.Marks, actual.Marks);
        Assert.Equal(expected.V2, actual.V2);
        Assert.Equal(expected.V3, actual.V3);
        Assert.Equal(expected.V4, actual.V4);
        Assert.Equal(expected.Rotation, actual.Rotation);
        Assert.Equal(expected.Color, actual.Color);
        Assert.Equal(expected.Mask, actual.Mask);
        Assert.Equal(expected.Numbers, actual.Numbers);
        Assert.Equal(expected.Names, actual.Names);
        Assert.Equal(expected.Stats!.Hp, actual.Stats!.Hp);
        Assert.Equal(expected.Stats.Speed, actual.Stats.Speed);
        Assert.Equal(expected.Stats.Note, actual.Stats.Note);
        Assert.Equal(expected.Stats.Next!.Hp, actual.Stats.Next!.Hp);
        Assert.Equal(expected.Band, actual.Band);
        Assert.Equal(expected.StatsList!.Select(s => s.Hp), actual.StatsList!.Select(s => s.Hp));
        Assert.Equal(expected.Points, actual.Points);
        Assert.Equal(expected.Secret, actual.Secret);
        Assert.Equal(expected.Level, actual.Level);
    }

    [Fact]
    public void Every_field_kind_survives_writing_and_reading_back()
    {
        var root = new SceneObject("Root");
        var target = new SceneObject("Target");
        // Both referenced objects are placed below Root, because a reference leaving the captured
        // tree is written as null.
        target.Transform.SetParent(root.Transform);
        var peerObject = new SceneObject("Peer");
        peerObject.Transform.SetParent(root.Transform);
        var peer = peerObject.AddComponent<Kinds>();
        var original = root.AddComponent<Kinds>();
        Fill(original, target, peer);

        string json = Document.Capture(root).ToJson();
        var copy = Object.Instantiate(Document.Parse(json, "Written"))!;

        var k = copy.GetComponent<Kinds>()!;
        AssertSameValues(original, k);
        // The references must lead into the new tree, not back to the objects that were captured.
        Assert.Same(copy.Transform.Find("Target")!.SceneObject, k.Target);
        Assert.Same(copy.Transform.Find("Target"), k.TargetTransform);
        Assert.Same(copy.Transform.Find("Peer")!.GetComponent<Kinds>(), k.Peer);
        // A second write of the read document is the same text.
        Assert.Equal(json, Document.Capture(copy).ToJson().Replace("Root(Clone)", "Root"));
    }

    [Fact]
    public void Floats_that_json_cannot_hold_are_written_as_text()
    {
        var root = new SceneObject("Root");
        var k = root.AddComponent<Kinds>();
        // JSON has no number form for NaN or the infinities, so they travel as strings and must
        // become numbers again on reading, also inside a vector.
        k.Float = float.NaN;
        k.Double = double.NegativeInfinity;
        k.V3 = new Vector3(float.PositiveInfinity, 0, 0);

        string json = Document.Capture(root).ToJson();
        Assert.Contains("\"NaN\"", json);
        var back = Object.Instantiate(Document.Parse(json, "Special"))!.GetComponent<Kinds>()!;

        Assert.True(float.IsNaN(back.Float));
        Assert.Equal(double.NegativeInfinity, back.Double);
        Assert.Equal(float.PositiveInfinity, back.V3.X);
    }

    [Fact]
    public void Authored_shorthands_read_as_their_values()
    {
        // Covers the forms a person would type: three numbers as Euler angles in degrees, a hex
        // colour, flag names joined by a comma, and null for a list and a text.
        var doc = DocumentFixtures.Parse(DocumentFixtures.OneObject("""
            {"type": "Kinds", "fields": {
              "Rotation": [0, 90, 0], "Color": "#FF000080", "Marks": "Star, Ring",
              "Stats": {"Hp": 5, "_note": "private but marked"}, "Names": null, "Text": null }}
            """));

        var k = Object.Instantiate(doc)!.GetComponent<Kinds>()!;

        MathAssert.SameRotation(Rotations.Euler(new Vector3(0, 90, 0)), k.Rotation);
        Assert.Equal(new Color(1, 0, 128f / 255f, 1f).R, k.Color.R);
        // The last hex pair is alpha: 0x80 is 128, and 128 / 255 is about 0.502, compared to five
        // decimals.
        Assert.Equal(128f / 255f, k.Color.A, 5);
        Assert.Equal(Marks.Star | Marks.Ring, k.Marks);
        Assert.Equal(5, k.Stats!.Hp);
        Assert.Equal("private but marked", k.Stats.Note);
        Assert.Null(k.Names);
        Assert.Null(k.Text);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_activity_and_local_pose()
    {
        // A rotation of four numbers is read as a quaternion and one of three as Euler angles; a
        // layer may be a name or an index. Both forms of each appear here.
        var doc = DocumentFixtures.Parse("""
            {"objects": [{"name": "Root", "tag": "Player", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 0, 0, 1], "scale": [2, 2, 2],
              "children": [{"name": "Off", "active": false, "layer": 25, "rotation": [0, 90, 0]}]}]}
            """);

        var root = Object.Instantiate(doc)!;
        var off = root.Transform.Find("Off")!;

        // The suffix goes on the root alone; the child was found above under its plain name.
        Assert.Equal("Root(Clone)", root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(LayerMask.NameToLayer("Ground"), root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(off.SceneObject.ActiveSelf);
        Assert.Equal(25, off.SceneObject.Layer);
        MathAssert.Near(new Vector3(0, 90, 0), off.LocalEulerAngles);
    }

    [Fact]
    public void Fields_that_are_not_serialised_are_left_out()
    {
        var root = new SceneObject("Root");
        var k = root.AddComponent<Kinds>();
        // Values other than the defaults, so that the zeros expected in the clone prove that
        // cloning skips these fields too.
        k.Skipped = 5;
        k.Hidden = 6;
        k.Callback = () => { };
        k.Table["x"] = 1;
        k.Unmarked = 4;

        string json = Document.Capture(root).ToJson();
        var copy = Object.Instantiate(root)!.GetComponent<Kinds>()!;

        // The quotes make this a search for whole keys, so a longer name that contains one of
        // these does not count as a hit.
        foreach (string name in new[] { "Skipped", "Fixed", "Callback", "Table", "_hidden", "Hidden", "Unmarked" }) Assert.DoesNotContain("\"" + name + "\"", json);
        Assert.Equal(0, copy.Skipped);
        Assert.Equal(0, copy.Hidden);
        Assert.Equal(0, copy.Unmarked);
        // A field that is serialised appears even at its default value; this also shows that the
        // component's fields were written at all.
        Assert.Contains("\"Level\": 0", json);
        Assert.Null(copy.Callback);
        Assert.Empty(copy.Table);
        // The clone has a table of its own, so later changes to one do not reach the other.
        Assert.NotSame(k.Table, copy.Table);
    }

    /// <summary>
    /// Each row holds the faulty field, the place the message must name and part of the reason.
    /// Places are paths: an element is Numbers[1], a nested field Stats.Hp, and both combine in
    /// StatsList[0].Speed. In the reference rows, id 1 exists in the wrapped document and id 9 does
    /// not. The index in JSON counts from zero while the message counts from one, so index 1 is
    /// reported as Kinds number 2.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "\"Int\": 1.5", "Field 'Int' of component Kinds in document 'Test'", "expected a whole number" },
        { "\"Byte\": 300", "Field 'Byte'", "out of range" },
        { "\"Flag\": 1", "Field 'Flag'", "true or false" },
        { "\"Mood\": \"Sad\"", "Field 'Mood'", "expected a name of Mood" },
        { "\"Mood\": 1", "Field 'Mood'", "expected a name of Mood" },
        { "\"V3\": [1, 2]", "Field 'V3'", "3 numbers" },
        { "\"Rotation\": [1, 2]", "Field 'Rotation'", "3 to 4 numbers" },
        { "\"Color\": \"red\"", "Field 'Color'", "expected a colour" },
        { "\"Text\": 5", "Field 'Text'", "expected a text" },
        { "\"Letter\": \"ab\"", "Field 'Letter'", "one character" },
        { "\"Numbers\": {}", "Field 'Numbers'", "expected an array" },
        { "\"Numbers\": [1, \"2\"]", "Field 'Numbers[1]'", "expected a whole number" },
        { "\"Stats\": {\"Hp\": true}", "Field 'Stats.Hp'", "expected a whole number" },
        { "\"StatsList\": [{\"Speed\": []}]", "Field 'StatsList[0].Speed'", "expected a number" },
        { "\"Band\": null", "Field 'Band'", "expected an object of Band" },
        { "\"Icon\": \"UI/Icon\"", "Field 'Icon'", "\"asset\"" },
        { "\"Icon\": {\"ref\": 1}", "Field 'Icon'", "holds an asset" },
        { "\"Target\": {\"asset\": \"X\"}", "Field 'Target'", "holds an object of the document" },
        { "\"Target\": {\"ref\": 1, \"component\": \"Kinds\"}", "Field 'Target'", "cannot go into a field of type SceneObject" },
        { "\"Peer\": {\"ref\": 1, \"component\": \"Waker\"}", "Field 'Peer'", "cannot go into a field of type Kinds" },
        { "\"Peer\": {\"ref\": 9}", "Field 'Peer'", "no object has the id 9" },
        { "\"Peer\": {\"ref\": 1, \"index\": 1}", "Field 'Peer'", "has no Kinds number 2" },
        { "\"TargetTransform\": {\"ref\": 1, \"component\": \"Nope\"}", "Field 'TargetTransform'", "unknown component type 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_refused_naming_the_field_and_the_document(string field, string where, string problem)
    {
        // Parsing alone must throw; bad values, including references to missing ids, are found
        // before anything is instantiated.
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse(DocumentFixtures.OneObject("{\"type\": \"Kinds\", \"fields\": {" + field + "}}")));

        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal("Test", e.DocumentName);
    }

    /// <summary>
    /// Fields that exist on Kinds but are not serialised get the same answer as names that do not
    /// exist. The same goes for types: System.IO.File is a real .NET type, yet is as unknown as
    /// Mover.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"Kinds\", \"fields\": {\"Speed\": 1}}", "Unknown field 'Speed' of component Kinds in document 'Test'")]
    [InlineData("{\"type\": \"Kinds\", \"fields\": {\"Stats\": {\"Mana\": 1}}}", "Unknown field 'Stats.Mana' of component Kinds in document 'Test'")]
    [InlineData("{\"type\": \"Kinds\", \"fields\": {\"Skipped\": 1}}", "Unknown field 'Skipped' of component Kinds in document 'Test'")]
    [InlineData("{\"type\": \"Kinds\", \"fields\": {\"_hidden\": 1}}", "Unknown field '_hidden' of component Kinds in document 'Test'")]
    [InlineData("{\"type\": \"Kinds\", \"fields\": {\"Fixed\": 1}}", "Unknown field 'Fixed' of component Kinds in document 'Test'")]
    [InlineData("{\"type\": \"Mover\"}", "Unknown component type 'Mover' in document 'Test'")]
    [InlineData("{\"type\": \"System.IO.File\"}", "Unknown component type 'System.IO.File' in document 'Test'")]
    [InlineData("{\"type\": \"Engine.Tests.Journal\"}", "Unknown component type 'Engine.Tests.Journal' in document 'Test'")]
    [InlineData("{\"type\": \"Kinds\", \"colour\": 1}", "Unknown key 'colour' of component Kinds in document 'Test'")]
    public void Unknown_fields_and_component_types_are_refused_by_name(string component, string message)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse(DocumentFixtures.OneObject(component)));

        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Goes through the levels of a document: the outer value, its keys, an object's keys and a
    /// component's type. Layer 32 is the first index past the allowed 0 to 31, and ids must be
    /// unique across objects.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"colour\": 1}]}", "Unknown key 'colour' of object 'A' in document 'Test'")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"layer\": \"Lava\"}]}", "Object 'A' in document 'Test': unknown layer 'Lava'")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"layer\": 32}]}", "Object 'A' in document 'Test': \"layer\" must be a layer name or an index from 0 to 31")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"id\": 1}, {\"name\": \"B\", \"id\": 1}]}", "Duplicate object id 1 in document 'Test'")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"position\": [1, 2]}]}", "Key 'position' of object 'A' in document 'Test': expected an array of 3 numbers, not 2")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"fields\": {}}]}]}", "Object 'A' in document 'Test': a component needs a \"type\"")]
    [InlineData("{\"object\": []}", "Unknown key 'object' in document 'Test'")]
    [InlineData("[]", "Document 'Test' must be a JSON object with \"objects\"")]
    public void Bad_object_entries_are_refused(string json, string message)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse(json));

        // Compares the full message, so rewording one in the parser means changing the row here.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Json_that_does_not_parse_is_refused_with_the_document_name()
    {
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse("{\"objects\": [", "UI/Broken"));

        // Fixes just the beginning of the message and leaves the detail after it open.
        Assert.StartsWith("Document 'UI/Broken' is not valid JSON", e.Message);
    }

    /// <summary>
    /// These texts follow JSON's grammar but hold values that cannot be delivered: half of a
    /// surrogate pair as a value and as a key, and a number near 1e429, far above the largest
    /// double of about 1.8e308. The failure must still surface as a DocumentException and not as
    /// some other exception type.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [{\"name\": \"\\uDFAA\"}]}")]
    [InlineData("{\"objects\": [{\"\\uD800\": 1}]}")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"position\": [1, 2, 123456789012345678901234567890e400]}]}")]
    public void A_value_the_text_cannot_give_is_refused_with_the_document_name(string json)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse(json, "UI/Broken"));

        Assert.Equal("UI/Broken", e.DocumentName);
        Assert.Contains("'UI/Broken'", e.Message);
    }

    [Fact]
    public void TryParse_logs_the_reason_and_gives_nothing()
    {
        using var log = new LogCapture();

        // The same fault makes Parse throw; here it becomes false, a null document and one logged
        // error with the same wording.
        Assert.False(Document.TryParse(DocumentFixtures.OneObject("{\"type\": \"Mover\"}"), "T", out var doc));

        Assert.Null(doc);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogType.Error, entry.Type);
        Assert.Equal("Unknown component type 'Mover' in document 'T'", entry.Message);
    }

    [Fact]
    public void Component_types_are_named_by_full_name_or_unique_short_name()
    {
        // Two types that share the short name Twin, so that name alone no longer identifies
        // either.
        ComponentRegistry.Register<First.Twin>();
        ComponentRegistry.Register<Second.Twin>();

        Assert.True(ComponentRegistry.TryResolve("Engine.Tests.Documents.First.Twin", out var first));
        Assert.Equal(typeof(First.Twin), first);
        Assert.True(ComponentRegistry.TryResolve("Camera", out var camera));
        Assert.Equal(typeof(Camera), camera);
        // NameOf falls back to the full name here, so a written document can be read again without
        // ambiguity.
        Assert.Equal("Engine.Tests.Documents.Second.Twin", ComponentRegistry.NameOf(typeof(Second.Twin)));
        // An ambiguous short name is an error instead of a silent choice of whichever type was
        // registered first.
        var e = Assert.Throws<DocumentException>(() => DocumentFixtures.Parse(DocumentFixtures.OneObject("{\"type\": \"Twin\"}")));
        Assert.Equal("Component type 'Twin' in document 'Test' is ambiguous; name it by its full name", e.Message);
    }

    [Fact]
    public void Only_concrete_component_types_register()
    {
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(typeof(string)));
        // The base type Component is refused like a type that is no component at all, since a
        // document entry needs something that can be created.
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(typeof(Component)));
        // Any count above zero will do, so adding component types to the test assembly does not
        // break this.
        Assert.True(ComponentRegistry.RegisterAssembly(typeof(DocumentFieldTests).Assembly) > 0);
        Assert.True(ComponentRegistry.IsRegistered(typeof(Plain)));
    }
}
