/*
 * Damages shipped documents in many small ways and checks that each loader either reads the result
 * or refuses it by name. Documents finds the files of a kind and pairs each with a Reader,
 * Mutations builds the altered texts, and the main theory feeds one to the other. A Reader returns
 * null for success and the message for an expected refusal; the theory collects whatever else is
 * thrown. Scan and Splice work with offsets into the UTF-8 bytes, not into the string, so text is
 * encoded before it is cut.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Bullets;
using Orvel;
using Orvel.AM;

namespace Game.Tests.Data;

/// <summary>
/// Every shipped document of each kind, mutated member by member (dropped, retyped, a number out of any range, a lone
/// surrogate as value or key) and cut short at every tenth byte (at most 400 cuts a document): each reading either succeeds or is refused with the
/// kind's own error naming the document; no other exception escapes a loader.
/// </summary>
public sealed class DocumentMutationTests
{
    /// <summary>Members mutated per document, spread evenly over it.</summary>
    const int MembersPerDocument = 24;
    /// <summary>
    /// Smallest distance in bytes between two cuts; Mutations widens it for long documents.
    /// </summary>
    const int TruncationStep = 10;

    /// <summary>Cuts per document: a longer document is cut at as many points spread evenly over it.</summary>
    const int MaxCuts = 400;

    /// <summary>
    /// The static constructor runs before a test can call a Reader, so the config types are
    /// registered by the first read.
    /// </summary>
    static DocumentMutationTests() => GameConfigTypes.Register();

    /// <summary>Reads a document's text: null when it read, else the refusal's message; anything else escapes.</summary>
    delegate string? Reader(string text, string location);

    /// <summary>Null when read ran through; the message of its refusal of kind TRefusal otherwise.</summary>
    static string? Refusal<TRefusal>(Action read, Func<TRefusal, string>? message = null) where TRefusal : Exception
    {
        // Only TRefusal and types derived from it count as a refusal; another exception passes
        // through to the theory, which records it as escaped.
        try
        {
            read();
            return null;
        }
        catch (TRefusal e)
        {
            return message is null ? e.Message : message(e);
        }
    }

    /// <summary>
    /// ReadTable is private and its T is known only from a file name, so it is found by reflection
    /// and closed in TableReader.
    /// </summary>
    static readonly MethodInfo ReadTableMethod = typeof(DocumentMutationTests).GetMethod(nameof(ReadTable), BindingFlags.NonPublic | BindingFlags.Static)!;

    static string? ReadTable<T>(string text, string location) where T : class, ICfgTable<T> =>
        Refusal<CfgLoadException>(() => CfgTableReader.Read<T>(location, text));

    /// <summary>The table reader of "Configs/" + name: a wave file reads as the wave table.</summary>
    static Reader TableReader(string name)
    {
        // "StageRefresh_1" gives CfgStageRefresh and "Enemy" gives CfgEnemy; a config file with no
        // such class throws below instead of being passed over.
        string table = name.StartsWith("StageRefresh_", StringComparison.Ordinal) ? "CfgStageRefresh" : "Cfg" + name;
        var type = typeof(CfgReader).Assembly.GetType(table) ?? throw new InvalidOperationException("no table type " + table);
        // Once closed over the table type, the method has the Reader signature and can be called
        // directly, so its exceptions are not wrapped by reflection.
        return ReadTableMethod.MakeGenericMethod(type).CreateDelegate<Reader>();
    }

    /// <summary>
    /// Reading and checking share one Refusal, so a RuntimeException from either step counts.
    /// </summary>
    static string? ReadMachine(string text, string location) =>
        Refusal<RuntimeException>(() => MachineConfigCheck.Warn(MachineConfigDocument.Read(text, location), location));

    static string? ReadBullets(string text, string location) => Refusal<RuntimeException>(() =>
    {
        // A document may hold null entries, which have nothing to check.
        foreach (var config in BulletConfigDocument.Read(text, location).Values)
            if (config is not null) BulletConfigDocument.Check(config, location);
    });

    static string? ReadPostProcess(string text, string location) =>
        Refusal<InvalidDataException>(() => PostProcessKind.Read(text, location));

    // The engine's error carries the document's name beside its message.
    static string? ReadSceneDocument(string text, string location) =>
        Refusal<Engine.DocumentException>(() => Engine.Document.Parse(text, location),
            e => e.DocumentName == location ? location + ": " + e.Message : e.Message);

    static string? ReadSceneData(string text, string location)
    {
        // TryRead reports failure by its result and the error log, so the logged errors become the
        // refusal message. A failure with nothing logged gives "", which still counts as a refusal
        // and then fails the naming check.
        using var log = new Engine.LogCapture();
        return SceneMachineData.TryRead(text, location, out _) ? null : string.Join("\n", log.Messages(Engine.LogType.Error));
    }

    static string? ReadPathGrid(string text, string location) =>
        Refusal<InvalidDataException>(() => Platform.Assets.PathGridFile.Read(Encoding.UTF8.GetBytes(text), location));

    static string? ReadNoiseProfile(string text, string location) =>
        Refusal<InvalidDataException>(() => Platform.Assets.NoiseProfileKind.Read(Encoding.UTF8.GetBytes(text), location));

    static string Content => Path.Combine(ConfigTestEnv.RepoRoot, "content");

    /// <summary>Each shipped document of a kind with its location (its path under content/ without ".json") and reader.</summary>
    static IEnumerable<(string Location, string Text, Reader Read)> Documents(string kind)
    {
        string[] folders = kind switch
        {
            "config table" or "wave file" => ["Configs"],
            "machine" => ["MachineConfigs"],
            "bullet" => ["Bullets/BulletConfigs"],
            "scene" => ["Scenes"],
            "template" => ["Characters", "UI", "Base", "SkillIndicator"],
            "noise profile" => ["Cameras"],
            "scene data" or "path grid" => ["SceneData"],
            _ => ["PostProcess"],
        };
        var files = folders.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Content, folder), "*.json", SearchOption.AllDirectories));
        // Ordinal order keeps the document sequence the same whatever order the file system lists
        // files in.
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            // The location has forward slashes and no extension:
            // content/Bullets/BulletConfigs/Bullet_104001.json becomes
            // Bullets/BulletConfigs/Bullet_104001.
            string location = Path.GetRelativePath(Content, file).Replace('\\', '/')[..^".json".Length];
            string name = Path.GetFileName(location);
            bool wave = name.StartsWith("StageRefresh_", StringComparison.Ordinal);
            // Tables and wave files share the Configs folder, so each kind skips the other's files
            // by name; the grid test below splits SceneData the same way.
            if (kind == "config table" && wave || kind == "wave file" && !wave) continue;
            bool grid = name.EndsWith("_grid", StringComparison.Ordinal);
            if (kind == "scene data" && grid || kind == "path grid" && !grid) continue;
            Reader read = kind switch
            {
                "config table" or "wave file" => TableReader(name),
                "machine" => ReadMachine,
                "bullet" => ReadBullets,
                "scene" or "template" => ReadSceneDocument,
                "scene data" => ReadSceneData,
                "path grid" => ReadPathGrid,
                "noise profile" => ReadNoiseProfile,
                _ => ReadPostProcess,
            };
            yield return (location, File.ReadAllText(file), read);
        }
    }

    /// <summary>
    /// "post-process" takes the default arm of both switches in Documents, so a new kind needs an
    /// arm of its own in each.
    /// </summary>
    public static TheoryData<string> Kinds => new("config table", "wave file", "machine", "bullet", "post-process", "scene", "template", "scene data", "path grid", "noise profile");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_mutation_of_a_shipped_document_reads_or_is_refused_naming_the_document(string kind)
    {
        // Failures are gathered instead of asserted one by one, so a single run shows up to 20
        // distinct ones.
        var escaped = new List<string>();
        int documents = 0, refused = 0;
        foreach (var (location, text, read) in Documents(kind))
        {
            documents++;
            // The unchanged text must read first, or a later refusal would say nothing about the
            // mutation.
            Assert.Null(read(text, location));
            foreach (var (what, mutated) in Mutations(text))
            {
                try
                {
                    // A mutation that still reads is fine, for example when the dropped member is
                    // optional.
                    if (read(mutated, location) is not { } message) continue;
                    refused++;
                    if (!message.Contains(location, StringComparison.Ordinal)) escaped.Add(location + ", " + what + ": refusal does not name it: " + message);
                }
                catch (Exception e)
                {
                    escaped.Add(location + ", " + what + ": " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
        Assert.True(documents > 0, "no shipped " + kind);
        // Guards against an empty pass, where a reader accepts every mutation and nothing was
        // tested.
        Assert.True(refused > 0, "no mutation of a " + kind + " was refused");
        Assert.True(escaped.Count == 0, escaped.Count + " readings escaped:\n" + string.Join("\n", escaped.Distinct().Take(20)));
    }

    [Theory]
    [InlineData("machine", "MachineConfigs/MC_Enemy/Goblin.asset")]
    [InlineData("bullet", "Bullets/BulletConfigs/Bullet_104001")]
    public void A_type_tag_that_is_not_the_first_member_is_an_unknown_member(string kind, string location)
    {
        var (_, text, read) = Documents(kind).Single(d => d.Location == location);
        var moved = MoveTypeTagsLast(text, out int tags);
        // With no tag moved the text would be unchanged in meaning and the refusal below would
        // prove nothing.
        Assert.True(tags > 0);

        var message = read(moved, location);

        Assert.NotNull(message);
        Assert.Contains(location, message);
        // Json.NET by default expects "$type" first in an object; later on it is treated as an
        // ordinary member, and this is its wording for an unknown one.
        Assert.True(message.Contains("Could not find member '$type'", StringComparison.Ordinal), message);
    }

    // ---- mutations ----

    /// <summary>A member of the document: where its name and value lie (bytes) and the value's kind.</summary>
    readonly record struct Member(int NameStart, int NameEnd, int ValueStart, int ValueEnd, JsonTokenType Kind);

    /// <summary>
    /// Shipped documents may have comments and trailing commas, which the scanner would otherwise
    /// throw on.
    /// </summary>
    static readonly JsonReaderOptions ScanOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Lists named members in document order, parents before children. For {"a": {"b": 1}}, "a" is
    /// added with ValueEnd -1, then "b" is added complete, and the inner closing brace fills in the
    /// end of "a". Array elements have no name and are not listed, but members of objects inside
    /// arrays are.
    /// </summary>
    static List<Member> Scan(byte[] bytes)
    {
        var members = new List<Member>();
        var open = new Stack<int>();
        var reader = new Utf8JsonReader(bytes, ScanOptions);
        int nameStart = -1, nameEnd = -1;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    nameStart = (int)reader.TokenStartIndex;
                    // The reader has consumed the colon by now, so the name span includes it, and
                    // a replacement key must bring its own.
                    nameEnd = (int)reader.BytesConsumed;
                    continue;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (nameStart >= 0) members.Add(new Member(nameStart, nameEnd, (int)reader.TokenStartIndex, -1, reader.TokenType));
                    // Each open container pushes its member index, or -1 for the root and array
                    // elements, so the matching close knows which entry to complete.
                    open.Push(nameStart >= 0 ? members.Count - 1 : -1);
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    int at = open.Pop();
                    if (at >= 0) members[at] = members[at] with { ValueEnd = (int)reader.BytesConsumed };
                    break;
                default:
                    if (nameStart >= 0) members.Add(new Member(nameStart, nameEnd, (int)reader.TokenStartIndex, (int)reader.BytesConsumed, reader.TokenType));
                    break;
            }
            // Without this reset the elements of an array would be taken as further values of the
            // last name; the name case skips it with continue.
            nameStart = -1;
        }
        return members;
    }

    static string Splice(byte[] bytes, int start, int end, string with) =>
        Encoding.UTF8.GetString(bytes, 0, start) + with + Encoding.UTF8.GetString(bytes, end, bytes.Length - end);

    /// <summary>
    /// Takes one neighbouring comma along so the rest stays well formed. In {"a": 1, "b": 2},
    /// dropping "a" removes the comma after it and dropping "b" the comma before it; a single
    /// member has neither.
    /// </summary>
    static string Drop(byte[] bytes, Member m)
    {
        int start = m.NameStart, end = m.ValueEnd;
        int after = end;
        while (after < bytes.Length && char.IsWhiteSpace((char)bytes[after])) after++;
        if (after < bytes.Length && bytes[after] == ',') return Splice(bytes, start, after + 1, "");
        int before = start - 1;
        while (before >= 0 && char.IsWhiteSpace((char)bytes[before])) before--;
        if (before >= 0 && bytes[before] == ',') start = before;
        return Splice(bytes, start, end, "");
    }

    /// <summary>
    /// Gives a value of another JSON kind than the one replaced, and null becomes an empty object.
    /// </summary>
    static string OtherKind(JsonTokenType kind) => kind switch
    {
        JsonTokenType.Number => "\"seven\"",
        JsonTokenType.String => "7",
        JsonTokenType.True or JsonTokenType.False => "\"yes\"",
        JsonTokenType.StartObject => "[1]",
        JsonTokenType.StartArray => "{\"a\": 1}",
        _ => "{}",
    };

    static IEnumerable<(string What, string Text)> Mutations(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var members = Scan(bytes);
        // Integer division sets the stride: 100 members give 4, so 25 are mutated, and fewer than
        // 48 give 1, so each one is.
        int step = Math.Max(1, members.Count / MembersPerDocument);
        for (int i = 0; i < members.Count; i += step)
        {
            var m = members[i];
            string name = Encoding.UTF8.GetString(bytes, m.NameStart, m.NameEnd - m.NameStart).TrimEnd(':', ' ');
            yield return ("drop " + name, Drop(bytes, m));
            yield return ("retype " + name, Splice(bytes, m.ValueStart, m.ValueEnd, OtherKind(m.Kind)));
            // The surrogate is written as escape text, since encoding a real lone surrogate to
            // UTF-8 would replace it before the loader saw it.
            yield return ("lone surrogate key for " + name, Splice(bytes, m.NameStart, m.NameEnd, "\"\\uDFAA\":"));
            if (m.Kind == JsonTokenType.Number)
            {
                // Thirty digits exceed int and long, and -1e400 below lies outside the range of
                // double.
                yield return ("30 digits in " + name, Splice(bytes, m.ValueStart, m.ValueEnd, "123456789012345678901234567890"));
                yield return ("-1e400 in " + name, Splice(bytes, m.ValueStart, m.ValueEnd, "-1e400"));
            }
            if (m.Kind == JsonTokenType.String) yield return ("lone surrogate in " + name, Splice(bytes, m.ValueStart, m.ValueEnd, "\"\\uDFAA\""));
        }
        // 1,000 bytes are cut every 10 bytes, while 10,000 bytes are cut every 25, giving 400
        // cuts.
        int cutStep = Math.Max(TruncationStep, bytes.Length / MaxCuts);
        // The first cut leaves an empty text. A cut inside a multi-byte character decodes to a
        // replacement character, so that text differs from a plain prefix.
        for (int cut = 0; cut < bytes.Length; cut += cutStep)
            yield return ("cut at byte " + cut, Encoding.UTF8.GetString(bytes, 0, cut));
    }

    /// <summary>The text with every "$type" member moved behind the other members of its object.</summary>
    static string MoveTypeTagsLast(string text, out int moved)
    {
        var root = Newtonsoft.Json.Linq.JObject.Parse(text);
        moved = 0;
        // The list is taken before the loop because moving a property changes the tree being
        // walked.
        foreach (var obj in root.DescendantsAndSelf().OfType<Newtonsoft.Json.Linq.JObject>().ToList())
        {
            // An object holding nothing but its tag has no member to move it behind, so it is not
            // counted.
            if (obj.Property("$type") is not { } tag || obj.Count < 2) continue;
            // Removed first because a JObject refuses a second property of the same name; Add then
            // puts it last.
            tag.Remove();
            obj.Add(tag);
            moved++;
        }
        return root.ToString();
    }
}
