/*
 * Turns the JSON bytes of a noise profile into a NoiseProfile with one octave array per channel.
 * Load passes to Read, which parses the text, and ReadProfile then walks the root's members and
 * has ReadOctaves build each array. Faults in the content leave as InvalidDataException, which
 * AssetProvider turns into the load's error text. No state is kept between loads.
 */
using System.Text.Json;
using Engine;

namespace Platform.Assets;

/// <summary>
/// A camera noise profile: {"PositionX": [{"Frequency", "Amplitude", "Phase"}, ...], ..., "RotationZ": [...]}.
/// Every member is optional; an unknown member or a value of the wrong shape is an error naming the location and
/// the JSON path.
/// </summary>
public sealed class NoiseProfileKind : IAssetKind
{
    /// <summary>
    /// The order is tied to the switch in ReadProfile, which assigns by index: "RotationX" is 3 and
    /// so fills case 3. Change both together.
    /// </summary>
    static readonly string[] Channels = ["PositionX", "PositionY", "PositionZ", "RotationX", "RotationY", "RotationZ"];

    public string Name => AssetKindRegistry.NoiseProfile;

    public Type AssetType => typeof(NoiseProfile);

    public object Load(in AssetLoadContext context) => Read(context.Bytes.Span, context.Location);

    public static NoiseProfile Read(ReadOnlySpan<byte> bytes, string location)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(location + ": not a noise profile ($, line " + (e.LineNumber + 1) + "): " + e.Message);
        }
        using (document)
        {
            try
            {
                return ReadProfile(document.RootElement, location);
            }
            catch (InvalidOperationException e)
            {
                // A member name the text cannot give (a lone surrogate escape).
                throw new InvalidDataException(location + ": not a noise profile: " + e.Message);
            }
        }
    }

    static NoiseProfile ReadProfile(JsonElement root, string location)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fault(location, "$", "an object was expected");
        var profile = new NoiseProfile { Name = AssetName.Of(location) };
        // Members may come in any order. An absent channel keeps what NoiseProfile starts with,
        // and a repeated one replaces the earlier array.
        foreach (var member in root.EnumerateObject())
        {
            // The match is exact and case-sensitive, so "positionX" gives -1 and is refused.
            int channel = Array.IndexOf(Channels, member.Name);
            if (channel < 0) throw Fault(location, "$." + member.Name, "unknown member");
            var octaves = ReadOctaves(member.Value, location, "$." + member.Name);
            switch (channel)
            {
                case 0: profile.PositionX = octaves; break;
                case 1: profile.PositionY = octaves; break;
                case 2: profile.PositionZ = octaves; break;
                case 3: profile.RotationX = octaves; break;
                case 4: profile.RotationY = octaves; break;
                default: profile.RotationZ = octaves; break;
            }
        }
        return profile;
    }

    static NoiseOctave[] ReadOctaves(JsonElement value, string location, string path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Fault(location, path, "a list of octaves was expected");
        // An empty list is accepted and gives an empty array.
        var octaves = new NoiseOctave[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            string at = path + "[" + i + "]";
            if (item.ValueKind != JsonValueKind.Object) throw Fault(location, at, "an octave object was expected");
            var octave = new NoiseOctave();
            foreach (var field in item.EnumerateObject())
            {
                // The kind is tested first because TryGetSingle throws on a non-number. IsFinite
                // rejects values too large for a float, such as 1e99. This runs before the name is
                // checked, so an unknown field holding text is reported as a bad number, for
                // example at $.PositionX[1].Note.
                if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetSingle(out float number) || !float.IsFinite(number))
                    throw Fault(location, at + "." + field.Name, "a finite number was expected");
                switch (field.Name)
                {
                    case "Frequency": octave.Frequency = number; break;
                    case "Amplitude": octave.Amplitude = number; break;
                    case "Phase": octave.Phase = number; break;
                    default: throw Fault(location, at + "." + field.Name, "unknown member");
                }
            }
            octaves[i++] = octave;
        }
        return octaves;
    }

    static InvalidDataException Fault(string location, string path, string message) =>
        new(location + ": not a noise profile at " + path + ": " + message);
}
