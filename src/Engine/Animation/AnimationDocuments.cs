/*
 * Turns JSON text into an AnimationClip or an AnimatorController. ReadClip and ReadController
 * parse the text, refuse unknown members, then build the result from the inside out: keys before
 * their track, parameters and states before the transitions that name them. JsonFaults does the
 * typed reads, and callers hand it a path grown as they descend, so a fault reads like "location:
 * $.tracks[2].keys[0][1]: expected a number". Values are copied into strings, floats and bools
 * before the JsonDocument is disposed, so the returned objects don't depend on it.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads clip and controller documents. A fault throws <see cref="DocumentException"/> with one message naming
/// the document's location and the JSON path of the fault.
/// </summary>
public static class AnimationDocuments
{
    /// <summary>
    /// These lists are what Members accepts. A new member must be added here as well as read below,
    /// or documents that use it are refused as unknown.
    /// </summary>
    static readonly string[] ClipMembers = ["length", "loop", "tracks"];
    static readonly string[] TrackMembers = ["path", "property", "interpolation", "keys"];
    static readonly string[] ControllerMembers = ["parameters", "defaultState", "states", "transitions"];
    static readonly string[] StateMembers = ["name", "clip", "speed"];
    static readonly string[] TransitionMembers = ["from", "to", "parameter", "value"];

    /// <summary>A clip from its document; its name is the last part of location.</summary>
    public static AnimationClip ReadClip(string json, string location)
    {
        using var doc = Parse(json, location);
        var root = doc.RootElement;
        var r = new JsonFaults(location);
        r.Members(root, "$", ClipMembers);
        float length = r.Number(r.Required(root, "$", "length"), "$.length");
        // Tested after narrowing to float, so a tiny length such as 1e-50, which becomes 0, is
        // refused here with its path instead of by the AnimationClip constructor without one.
        if (!(length > 0f)) throw r.Fail("$.length", "the length must be positive");
        bool loop = root.TryGetProperty("loop", out var loopJson) && r.Bool(loopJson, "$.loop");
        var tracks = new List<AnimationTrack>();
        if (root.TryGetProperty("tracks", out var tracksJson))
        {
            int i = 0;
            foreach (var trackJson in r.Array(tracksJson, "$.tracks"))
            {
                tracks.Add(ReadTrack(trackJson, "$.tracks[" + i + "]", r));
                i++;
            }
        }
        return new AnimationClip(LastPart(location), length, loop, tracks);
    }

    /// <summary>
    /// Reads one track; path is the JSON path used in fault messages, while trackPath is the
    /// object's path below the animated root, empty for the root itself.
    /// </summary>
    static AnimationTrack ReadTrack(JsonElement json, string path, JsonFaults r)
    {
        r.Members(json, path, TrackMembers);
        string trackPath = json.TryGetProperty("path", out var p) ? r.Text(p, path + ".path") : string.Empty;
        string property = r.Text(r.Required(json, path, "property"), path + ".property");
        // AnimationTrack accepts an unknown property and keeps an invalid binding, so the name has
        // to be refused here to be reported at all.
        if (!AnimatedProperty.Parse(property).IsValid) throw r.Fail(path + ".property", "unknown property " + property);
        var interpolation = CurveInterpolation.Smooth;
        if (json.TryGetProperty("interpolation", out var mode))
        {
            // Modes match by exact case, so "Linear" is refused; a track without the member stays
            // smooth.
            interpolation = r.Text(mode, path + ".interpolation") switch
            {
                "constant" => CurveInterpolation.Constant,
                "linear" => CurveInterpolation.Linear,
                "smooth" => CurveInterpolation.Smooth,
                var other => throw r.Fail(path + ".interpolation", "unknown interpolation " + other),
            };
        }
        var keys = new List<Keyframe>();
        int k = 0;
        foreach (var keyJson in r.Array(r.Required(json, path, "keys"), path + ".keys"))
        {
            string keyPath = path + ".keys[" + k + "]";
            var parts = r.Array(keyJson, keyPath);
            if (parts.Count is not (2 or 4)) throw r.Fail(keyPath, "a key is [time, value] or [time, value, in, out]");
            float time = r.Number(parts[0], keyPath + "[0]");
            float value = r.Number(parts[1], keyPath + "[1]");
            // NaN tells AnimationCurve to work out the slope itself. JSON has no NaN, so a key
            // gives both tangents or neither.
            float inTangent = parts.Count == 4 ? r.Number(parts[2], keyPath + "[2]") : float.NaN;
            float outTangent = parts.Count == 4 ? r.Number(parts[3], keyPath + "[3]") : float.NaN;
            // Equal times pass because they make a step: with keys [0,1], [1,2], [1,5] the curve
            // yields 5 from time 1 on. AnimationCurve checks the order too, but its exception
            // lacks the JSON path.
            if (k > 0 && time < keys[k - 1].Time) throw r.Fail(keyPath, "keys out of order");
            keys.Add(new Keyframe(time, value, inTangent, outTangent));
            k++;
        }
        if (keys.Count == 0) throw r.Fail(path + ".keys", "a track needs a key");
        return new AnimationTrack(trackPath, property, new AnimationCurve(keys.ToArray(), interpolation));
    }

    /// <summary>A controller from its document; clips are found by location through clipAt (null: missing).</summary>
    public static AnimatorController ReadController(string json, string location, Func<string, AnimationClip?> clipAt)
    {
        // Checked up front, since a document with an empty state list would never call clipAt and
        // so would hide a null.
        ArgumentNullException.ThrowIfNull(clipAt);
        using var doc = Parse(json, location);
        var root = doc.RootElement;
        var r = new JsonFaults(location);
        r.Members(root, "$", ControllerMembers);
        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var paramsJson))
        {
            if (paramsJson.ValueKind != JsonValueKind.Object) throw r.Fail("$.parameters", "expected an object of bool parameters");
            // Member names are the parameter names here, so there is no list of known members to
            // check against; the value is the starting value.
            foreach (var p in paramsJson.EnumerateObject()) parameters.Add(new AnimatorParameter(p.Name, r.Bool(p.Value, "$.parameters." + p.Name)));
        }
        var states = new List<AnimatorState>();
        int i = 0;
        foreach (var stateJson in r.Array(r.Required(root, "$", "states"), "$.states"))
        {
            string path = "$.states[" + i + "]";
            r.Members(stateJson, path, StateMembers);
            string name = r.Text(r.Required(stateJson, path, "name"), path + ".name");
            if (name.Length == 0) throw r.Fail(path + ".name", "a state needs a name");
            // Transitions and the default state refer to states by name, so a repeated name would
            // be ambiguous. Comparison is ordinal and case-sensitive.
            if (states.Exists(s => s.Name == name)) throw r.Fail(path + ".name", "the state " + name + " is repeated");
            string clipLocation = r.Text(r.Required(stateJson, path, "clip"), path + ".clip");
            var clip = clipAt(clipLocation) ?? throw r.Fail(path + ".clip", "no clip " + clipLocation);
            // Zero and negative speeds are accepted; Animator stops the time at 0 when it runs
            // backwards.
            float speed = stateJson.TryGetProperty("speed", out var speedJson) ? r.Number(speedJson, path + ".speed") : 1f;
            states.Add(new AnimatorState(name, clip, speed));
            i++;
        }
        // Left null when the member is absent, which makes AnimatorController start in the first
        // state, or in none when the list is empty. An empty text is refused below, as no state
        // has an empty name.
        string? defaultState = null;
        if (root.TryGetProperty("defaultState", out var defaultJson))
        {
            defaultState = r.Text(defaultJson, "$.defaultState");
            if (!states.Exists(s => s.Name == defaultState)) throw r.Fail("$.defaultState", "no state " + defaultState);
        }
        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var transitionsJson))
        {
            int t = 0;
            // List order is kept and matters: Animator takes the first transition that applies, so
            // earlier entries win.
            foreach (var tj in r.Array(transitionsJson, "$.transitions"))
            {
                string path = "$.transitions[" + t + "]";
                r.Members(tj, path, TransitionMembers);
                string from = r.Text(r.Required(tj, path, "from"), path + ".from");
                string to = r.Text(r.Required(tj, path, "to"), path + ".to");
                string parameter = r.Text(r.Required(tj, path, "parameter"), path + ".parameter");
                bool value = r.Bool(r.Required(tj, path, "value"), path + ".value");
                // The any-state mark is allowed as a source but not as a target, which must name a
                // state read above.
                if (from != AnimatorTransition.AnyState && !states.Exists(s => s.Name == from)) throw r.Fail(path + ".from", "no state " + from);
                if (!states.Exists(s => s.Name == to)) throw r.Fail(path + ".to", "no state " + to);
                // Animator indexes its bool array with the parameter's position unchecked, so an
                // unknown name must not get into a controller.
                if (!parameters.Exists(p => p.Name == parameter)) throw r.Fail(path + ".parameter", "no parameter " + parameter);
                transitions.Add(new AnimatorTransition(from, to, parameter, value));
                t++;
            }
        }
        return new AnimatorController(LastPart(location), states, defaultState, parameters, transitions);
    }

    /// <summary>
    /// Parses the text and requires an object at the root. The caller owns the returned document
    /// and must dispose it after its last read of an element.
    /// </summary>
    internal static JsonDocument Parse(string json, string location)
    {
        try
        {
            var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so it is released here before the
                // throw.
                doc.Dispose();
                throw new DocumentException(location, location + ": $: expected an object");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new DocumentException(location, location + ": $: not JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Gives the text after the last slash, extension included: "clips/walk.json" becomes
    /// "walk.json". Without a slash the whole location is the name; with a trailing one the name is
    /// empty.
    /// </summary>
    internal static string LastPart(string location)
    {
        int slash = location.LastIndexOf('/');
        return slash < 0 ? location : location[(slash + 1)..];
    }
}

/// <summary>Typed reads of JSON values that fail with the document's location and the value's path.</summary>
internal readonly struct JsonFaults(string location)
{
    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    public DocumentException Fail(string path, string message) => new(location, location + ": " + path + ": " + message);

    /// <summary>
    /// Call this before other reads of an element: it proves the element is an object, and
    /// TryGetProperty throws InvalidOperationException on anything else.
    /// </summary>
    public void Members(JsonElement obj, string path, string[] known)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Fail(path, "expected an object");
        foreach (var p in obj.EnumerateObject())
        {
            // System.Array is spelled out because the Array method of this struct hides the type's
            // short name.
            if (System.Array.IndexOf(known, p.Name) < 0) throw Fail(path + "." + p.Name, "unknown member");
        }
    }

    /// <summary>
    /// A member set to null counts as present and gets through here; the typed read that follows
    /// refuses it.
    /// </summary>
    public JsonElement Required(JsonElement obj, string path, string name) =>
        obj.TryGetProperty(name, out var value) ? value : throw Fail(path + "." + name, "missing");

    public float Number(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out double d)) throw Fail(path, "expected a number");
        float f = (float)d;
        // A number can fit a double yet overflow float: 1e39 turns into infinity in the cast and
        // is refused here.
        if (!float.IsFinite(f)) throw Fail(path, "the number is not finite");
        return f;
    }

    public bool Bool(JsonElement json, string path) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, "expected true or false"),
    };

    public string Text(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Fail(path, "expected a text");

    /// <summary>
    /// Copies the elements into a list so callers can count and index them, as for a key's parts.
    /// The elements still point into the document and are valid only until it is disposed.
    /// </summary>
    public List<JsonElement> Array(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Fail(path, "expected a list");
        var list = new List<JsonElement>();
        foreach (var e in json.EnumerateArray()) list.Add(e);
        return list;
    }
}
