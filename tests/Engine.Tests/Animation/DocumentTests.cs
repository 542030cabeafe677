/*
 * Checks the readers that turn JSON text into animation clips, animator controllers and materials.
 * Each reader takes the text and its location; the location's last segment becomes the name of the
 * result, and the whole location opens the message of an error. Good documents are read and
 * compared member by member. Bad ones must throw a DocumentException whose message gives the
 * location, then the JSON path of the faulty member, then the problem.
 */
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public sealed class AnimationDocumentTests
{
    /// <summary>
    /// The angle swings from 30 to -30 and back, and its last key falls on the clip's length, so
    /// the loop closes on the value it began with.
    /// </summary>
    const string RunLoop = """{"length": 0.6, "loop": true, "tracks": [{"path": "Bip001/LegL", "property": "localEulerAngles.x", "keys": [[0, 30], [0.3, -30], [0.6, 30]]}]}""";

    [Fact]
    public void A_clip_document_reads_its_name_length_loop_and_tracks()
    {
        var clip = AnimationDocuments.ReadClip(RunLoop, "Animations/Humanoid/RunLoop");
        Assert.Equal("RunLoop", clip.Name);
        Assert.Equal(0.6f, clip.Length);
        Assert.True(clip.IsLooping);
        var track = Assert.Single(clip.Tracks);
        Assert.Equal("Bip001/LegL", track.Path);
        // The property text has already been turned into a binding when the clip is read, so a
        // misspelt name fails at load and not during play.
        Assert.Equal(new AnimatedProperty(AnimatedPropertyKind.LocalEulerAngles, 0, 0), track.Binding);
        Assert.Equal(-30f, track.Curve.Evaluate(0.3f), 4);
    }

    /// <summary>
    /// Several rows fix a rule that is easy to miss. A missing member is still named by the path it
    /// would have had. 1e60 is valid JSON but too large for a float, so it counts as not finite.
    /// For keys out of order the path names the first one that goes back, here index 2, where 0.2
    /// follows 0.5. Text such as "1" is not converted to a number.
    /// </summary>
    [Theory]
    [InlineData("{\"length\": 1, ", "$: not JSON")]
    [InlineData("{\"length\": 1, \"speed\": 2}", "$.speed: unknown member")]
    [InlineData("{\"length\": 0}", "$.length: the length must be positive")]
    [InlineData("{\"length\": -1}", "$.length: the length must be positive")]
    [InlineData("{\"loop\": true}", "$.length: missing")]
    [InlineData("{\"length\": 1e60}", "$.length: the number is not finite")]
    [InlineData("{\"length\": 1, \"tracks\": [{\"property\": \"localPosition.x\", \"keys\": [[0, 1], [0.5, 2], [0.2, 3]]}]}", "$.tracks[0].keys[2]: keys out of order")]
    [InlineData("{\"length\": 1, \"tracks\": [{\"property\": \"localPosition.w\", \"keys\": [[0, 1]]}]}", "$.tracks[0].property: unknown property")]
    [InlineData("{\"length\": 1, \"tracks\": [{\"property\": \"active\", \"keys\": [[0, 1, 2]]}]}", "$.tracks[0].keys[0]: a key is")]
    [InlineData("{\"length\": 1, \"tracks\": [{\"property\": \"active\", \"keys\": [[0, \"1\"]]}]}", "$.tracks[0].keys[0][1]: expected a number")]
    [InlineData("{\"length\": 1, \"tracks\": [{\"property\": \"active\", \"interpolation\": \"cubic\", \"keys\": [[0, 1]]}]}", "$.tracks[0].interpolation: unknown interpolation")]
    public void A_bad_clip_document_fails_once_naming_its_location_and_path(string json, string expected)
    {
        var e = Assert.Throws<DocumentException>(() => AnimationDocuments.ReadClip(json, "Animations/Bad"));
        // A prefix is compared, so a message may go on with more detail. For the second row it
        // must begin "Animations/Bad: $.speed: unknown member".
        Assert.StartsWith("Animations/Bad: " + expected, e.Message);
    }

    /// <summary>
    /// The clip lookup handed to ReadController. A location under "Animations/" gives a one-second
    /// clip named after its last segment, so "Animations/RaidWarn/Shake" gives "Shake"; other
    /// locations give null, which the reader must report as a missing clip.
    /// </summary>
    static AnimationClip? ClipAt(string location) => location.StartsWith("Animations/") ? Clips.Slide(location[(location.LastIndexOf('/') + 1)..], 1f) : null;

    [Fact]
    public void A_controller_document_reads_parameters_states_and_transitions()
    {
        const string json = """
            {"parameters": {"Shake": false}, "defaultState": "Still",
             "states": [{"name": "Still", "clip": "Animations/RaidWarn/Still"}, {"name": "Shake", "clip": "Animations/RaidWarn/Shake", "speed": 2}],
             "transitions": [{"from": "*", "to": "Shake", "parameter": "Shake", "value": true}]}
            """;
        var controller = AnimationDocuments.ReadController(json, "Animators/RaidWarn", ClipAt);
        Assert.Equal("RaidWarn", controller.Name);
        Assert.Equal(["Still", "Shake"], controller.States.Select(s => s.Name));
        Assert.Equal(2f, controller.States[1].Speed);
        Assert.Equal("Shake", controller.States[1].Clip.Name);
        // The document names its default state, and the reader resolves that to a position in the
        // list: "Still" is at 0.
        Assert.Equal(0, controller.DefaultStateIndex);
        Assert.Equal(new AnimatorParameter("Shake", false), Assert.Single(controller.Parameters));
        // The "*" source is kept as written, although no state has that name; reading must not
        // reject it as an unknown state.
        Assert.Equal(new AnimatorTransition("*", "Shake", "Shake", true), Assert.Single(controller.Transitions));
    }

    /// <summary>
    /// Most of these rows concern names that refer to something else: a clip, a default state or a
    /// parameter must exist when the document is read. For a repeated state the path points at the
    /// second one, not the first. A parameter given as 1 is refused and not taken as true.
    /// </summary>
    [Theory]
    [InlineData("{\"states\": [{\"name\": \"A\", \"clip\": \"Nowhere/A\"}]}", "$.states[0].clip: no clip Nowhere/A")]
    [InlineData("{\"states\": [{\"name\": \"A\", \"clip\": \"Animations/A\"}, {\"name\": \"A\", \"clip\": \"Animations/B\"}]}", "$.states[1].name: the state A is repeated")]
    [InlineData("{\"states\": [{\"name\": \"A\", \"clip\": \"Animations/A\", \"loop\": true}]}", "$.states[0].loop: unknown member")]
    [InlineData("{\"defaultState\": \"B\", \"states\": [{\"name\": \"A\", \"clip\": \"Animations/A\"}]}", "$.defaultState: no state B")]
    [InlineData("{\"states\": [{\"name\": \"A\", \"clip\": \"Animations/A\", \"speed\": \"fast\"}]}", "$.states[0].speed: expected a number")]
    [InlineData("{\"states\": [{\"name\": \"A\", \"clip\": \"Animations/A\"}], \"transitions\": [{\"from\": \"A\", \"to\": \"A\", \"parameter\": \"P\", \"value\": true}]}", "$.transitions[0].parameter: no parameter P")]
    [InlineData("{\"parameters\": {\"P\": 1}, \"states\": []}", "$.parameters.P: expected true or false")]
    public void A_bad_controller_document_fails_once_naming_its_location_and_path(string json, string expected)
    {
        var e = Assert.Throws<DocumentException>(() => AnimationDocuments.ReadController(json, "Animators/Bad", ClipAt));
        Assert.StartsWith("Animators/Bad: " + expected, e.Message);
    }

    [Fact]
    public void A_material_document_reads_its_shader_and_values()
    {
        // Colours come in two forms, hexadecimal text with alpha as the last pair, and a list of
        // numbers. The list here has three, and the result equals white, so a missing alpha counts
        // as 1.
        const string json = """{"shader": "Unlit", "colors": {"_Color": "#FF000080", "_FlashColor": [1, 1, 1]}, "floats": {"_FlashAmount": 1}, "vectors": {"_Tiling": [2, 2, 0, 0]}}""";
        var material = MaterialDocument.Read(json, "Other/Common_hit_001");
        Assert.Equal("Common_hit_001", material.Name);
        // The shader name resolves to the shared Unlit instance, not to a new shader.
        Assert.Same(Shader.Unlit, material.Shader);
        Assert.Equal(1f, material.Color.R, 3);
        // Hexadecimal 80 is 128 of 255, about 0.502, so the comparison uses two decimals.
        Assert.Equal(0.5f, material.Color.A, 2);
        Assert.Equal(Color.White, material.GetColor("_FlashColor"));
        Assert.Equal(1f, material.GetFloat("_FlashAmount"));
        Assert.Equal(new System.Numerics.Vector4(2, 2, 0, 0), material.GetVector("_Tiling"));
        Assert.Equal(1, material.PassCount);
    }

    /// <summary>
    /// Members inside a group are addressed by their property name, as in "$.colors._Color". None
    /// of these rows names a shader, and the error reported must still be the one about the listed
    /// member. A texture location that leads nowhere is an error as well, not an empty slot.
    /// </summary>
    [Theory]
    [InlineData("{\"colors\": {\"_Color\": \"#12\"}}", "$.colors._Color: not a colour")]
    [InlineData("{\"floats\": {\"_X\": null}}", "$.floats._X: expected a number")]
    [InlineData("{\"vectors\": {\"_V\": [1, 2]}}", "$.vectors._V: a vector has four numbers")]
    [InlineData("{\"textures\": {\"_MainTex\": \"UI/None\"}}", "$.textures._MainTex: no texture UI/None")]
    [InlineData("{\"mainColor\": 1}", "$.mainColor: unknown member")]
    public void A_bad_material_document_fails_naming_its_path(string json, string expected)
    {
        var e = Assert.Throws<DocumentException>(() => MaterialDocument.Read(json, "Materials/Bad"));
        Assert.StartsWith("Materials/Bad: " + expected, e.Message);
    }
}
