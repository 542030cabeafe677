/*
 * Compares class names found by reflection with the class names tagged in the sample JSON files.
 * Each theory turns every eligible class into a case of its own, so a newly added class fails by
 * name until a sample file uses it. TaggedClasses reads the files of one content folder and
 * Collect walks each document recursively to gather the tags.
 */
using System.Text.Json;
using Bullets;
using Character.Conditions;

namespace Game.Tests.Data;

/// <summary>Every checker a machine document may tag and every bullet action a bullet config may tag is used by some sample file.</summary>
public sealed class SampleTagCoverageTests
{
    /// <summary>The class names behind every "$type" tag in the JSON files under a content folder, nested ones included.</summary>
    static HashSet<string> TaggedClasses(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ConfigTestEnv.RepoRoot, "content", folder), "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            Collect(document.RootElement, names);
        }
        return names;
    }

    /// <summary>
    /// Adds to the caller's set while descending through objects and arrays; plain values end the
    /// recursion.
    /// </summary>
    static void Collect(JsonElement element, HashSet<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // A tag may carry an assembly after a comma, as in "Some.Class,
                    // Some.Assembly". Only the trimmed part before the comma is kept, so that it
                    // can equal a Type.FullName.
                    if (property.Name == "$type" && property.Value.GetString() is { } tag) names.Add(tag.Split(',')[0].Trim());
                    else Collect(property.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, names);
                break;
        }
    }

    /// <summary>
    /// The namespace must match exactly, so checkers declared elsewhere, such as in the test
    /// assembly, give no case.
    /// </summary>
    public static TheoryData<string> Checkers =>
        [.. ConditionCheckerTypes.Taggable(typeof(ConditionCheckerTypes).Assembly).Where(t => t.Namespace == "Character.Conditions").Select(t => t.FullName!)];

    /// <summary>
    /// Asks the attribute itself which types it admits, so the list follows the same rule as the
    /// tag check. Abstract classes are left out because they can't be created from a tag.
    /// </summary>
    public static TheoryData<string> BulletActions =>
        [.. typeof(BulletConfig).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && new BulletActionTypesAttribute().Admits(t))
            .Select(t => t.FullName!)];

    [Theory]
    [MemberData(nameof(Checkers))]
    public void Every_checker_a_machine_may_tag_appears_in_a_sample_machine(string checker) =>
        Assert.Contains(checker, TaggedClasses("MachineConfigs"));

    [Theory]
    [MemberData(nameof(BulletActions))]
    public void Every_bullet_action_a_bullet_may_tag_appears_in_a_sample_bullet(string action) =>
        Assert.Contains(action, TaggedClasses("Bullets"));
}
