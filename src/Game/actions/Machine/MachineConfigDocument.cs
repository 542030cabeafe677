using Newtonsoft.Json.Linq;

namespace Orvel.AM;

/// <summary>
/// Reads a machine-config document ("MachineConfigs/" + name + ".asset"): the <see cref="MachineConfig"/>
/// itself, read strictly. A state's "frameCount" pads its frames with empty ones up to that count.
/// </summary>
public static class MachineConfigDocument
{
    public const string Folder = "MachineConfigs/";
    public const string Extension = ".asset";
    private const string FrameCountMember = "frameCount";

    /// <summary>The asset location of a machine config name; a '/' in the name is a sub-folder.</summary>
    public static string LocationOf(string configName) => Folder + configName + Extension;

    /// <summary>The config of a document, or one <see cref="RuntimeException"/> naming the location, path and line.</summary>
    public static MachineConfig Read(string? text, string location) =>
        DataUtility.ReadConfigDocument<MachineConfig>(text, location, static root => PadFrames(root));

    private static void PadFrames(JToken root)
    {
        if (root["states"] is not JArray states)
            return;
        foreach (var state in states)
        {
            if (state is not JObject stateObject || stateObject.Property(FrameCountMember, StringComparison.Ordinal) is not { } member)
                continue;
            if (member.Value.Type != JTokenType.Integer || member.Value.Value<long>() is < 0 or > int.MaxValue)
                throw DataUtility.ConfigDocumentFault(member.Value, "\"frameCount\" must be a whole number of frames, at least 0.");
            int frameCount = member.Value.Value<int>();
            var frames = stateObject["frames"];
            if (frames is null || frames.Type == JTokenType.Null)
                stateObject["frames"] = frames = new JArray();
            if (frames is JArray list)
            {
                if (list.Count > frameCount)
                    throw DataUtility.ConfigDocumentFault(list, "The state lists " + list.Count + " frames, more than its frameCount " + frameCount + ".");
                while (list.Count < frameCount)
                    list.Add(new JObject());
            }
            member.Remove();
        }
    }
}
