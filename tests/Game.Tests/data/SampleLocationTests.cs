using Newtonsoft.Json.Linq;
using ContentBuilder;
using Platform.Assets;

namespace Game.Tests.Data;

using Menus;

/// <summary>
/// Every location the sample content names, in a template's or scene's asset reference or in a table's path column,
/// is a file of the content folder or one the content builder draws, and of the kind the name is read as.
/// </summary>
public sealed class SampleLocationTests
{
    static readonly string Root = Path.Combine(MenuHost.RepoRoot(), "content");

    /// <summary>Location to kind: the content folder's files, the drawn icons and the synthesised sounds.</summary>
    static readonly Lazy<Dictionary<string, string>> Kinds = new(() =>
    {
        var kinds = ContentCatalog.Scan(Root).ToDictionary(f => f.ShortLocation, f => f.Kind, StringComparer.Ordinal);
        foreach (var icon in IconSynth.Locations) kinds.TryAdd(icon, "Sprite");
        foreach (var key in SoundSynth.KeysFor(Root)) kinds.TryAdd("Audio/" + key, "AudioClip");
        return kinds;
    });

    /// <summary>Table columns that hold a location, and the kind it is loaded as.</summary>
    public static TheoryData<string, string, string> Columns => new()
    {
        { "Enemy", "ResPath", "Template" },
        { "Tower", "ResPath", "Template" },
        { "Player", "ResPath", "Template" },
        { "Follower", "ResPath", "Template" },
        { "Skill", "AnimationPath", "AnimationClip" },
        { "Skill", "IconPath", "Sprite" },
        { "BattleItem", "Path", "Sprite" },
        { "StageMotif", "SceneIcon", "Sprite" },
    };

    static IEnumerable<JProperty> Members(JContainer token) =>
        token.Descendants().OfType<JProperty>();

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_table_column_of_locations_names_content_of_its_kind(string table, string column, string kind)
    {
        var json = JObject.Parse(File.ReadAllText(Path.Combine(Root, "Configs", table + ".json")));
        var named = Members(json).Where(p => p.Name == column && p.Value.Type == JTokenType.String)
            .Select(p => (string)p.Value!).Where(v => v.Length > 0).Distinct().ToList();
        Assert.NotEmpty(named);
        Assert.All(named, location => Assert.Equal((location, kind), (location, Kinds.Value.GetValueOrDefault(location, "missing"))));
    }

    [Fact]
    public void Every_asset_reference_of_a_template_or_scene_names_content_of_its_kind()
    {
        var wrong = new List<string>();
        foreach (var file in ContentCatalog.Scan(Root).Where(f => f.Kind is "Template" or "Scene"))
        {
            var json = (JContainer)JToken.Parse(File.ReadAllText(file.FullPath));
            foreach (var reference in json.Descendants().OfType<JObject>().Where(o => o["asset"] is JValue && o["kind"] is JValue))
            {
                string location = (string)reference["asset"]!;
                string kind = (string)reference["kind"]!;
                string found = Kinds.Value.GetValueOrDefault(location, "missing");
                if (found != kind) wrong.Add($"{file.RelativePath}: {location} is {found}, read as {kind}");
            }
        }
        Assert.Empty(wrong);
    }
}
