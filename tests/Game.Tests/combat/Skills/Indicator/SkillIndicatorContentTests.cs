/*
 * Loads the indicator template and its materials from the repository's content folder and checks
 * what the player would see. The constructor copies the files into a test asset world, starts the
 * indicator's own load and waits for it; Dispose takes this down again. The theories name fields
 * of SkillIndicatorMgr and read them by reflection, while the size tests switch a mark on and
 * measure its renderer bounds through Shown. Ranges are radii in world units, so a circle's bounds
 * are twice as wide.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Combat.Skills.Indicator;

/// <summary>The shipped indicator template loads through the indicator's own request and its parts reach as far as the layout scales them.</summary>
public sealed class SkillIndicatorContentTests : IDisposable
{
    /// <summary>The template with its art, and the materials it draws with.</summary>
    static readonly string[] Folders = ["SkillIndicator", "Materials/SkillIndicator"];

    readonly Data.Assets.GameAssetWorld assets = new();
    readonly LogCapture log = new();
    readonly SkillIndicatorMgr indicator = new();

    /// <summary>
    /// The test framework creates a new instance for each case, so a mark shown or scaled by one
    /// case does not reach the next.
    /// </summary>
    public SkillIndicatorContentTests()
    {
        var content = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content");
        foreach (var folder in Folders)
        {
            // Paths are kept relative to the content folder, so an asset retains its folder
            // prefix, under which the template is requested.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content, folder), "*", SearchOption.AllDirectories))
                assets.Write(Path.GetRelativePath(content, file), File.ReadAllBytes(file));
        }
        assets.CreateManager(AssetPlayMode.EditorSimulate);
        indicator.Ctor();
        // Ctor only begins the load. The root stays null until the asset world has been run far
        // enough, and the tests use the root at once.
        assets.RunUntil(() => indicator.SkillIndicators is not null);
    }

    public void Dispose()
    {
        // The indicator is destroyed first, while the asset world its template came from still
        // exists.
        indicator.Destroy();
        log.Dispose();
        assets.Dispose();
    }

    /// <summary>The parts the indicator finds by path: every scene object, node and renderer field but the hero's node.</summary>
    public static TheoryData<string> Parts()
    {
        var parts = new TheoryData<string>();
        // Reflection makes a newly added public field of these types a test case by itself. The
        // types are compared exactly, so a field declared as a derived type, such as MeshRenderer,
        // would not be picked up.
        foreach (var field in typeof(SkillIndicatorMgr).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            bool part = field.FieldType == typeof(SceneObject) || field.FieldType == typeof(Transform) || field.FieldType == typeof(Renderer);
            if (part && field.Name != nameof(SkillIndicatorMgr.mTarget)) parts.Add(field.Name);
        }
        return parts;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_shipped_template_has_every_part_and_arrives_hidden(string field)
    {
        var value = typeof(SkillIndicatorMgr).GetField(field)!.GetValue(indicator);

        Assert.NotNull(value);
        Assert.False(indicator.SkillIndicators!.ActiveSelf);
        // The logged messages are passed as the failure text, so a broken reference in the
        // template can be read from the test result.
        Assert.True(log.Messages(LogType.Error).Count == 0, string.Join("\n", log.Messages(LogType.Error)));
        Assert.Empty(string.Join("\n", log.Messages(LogType.Warning)));
    }

    /// <summary>
    /// The flag says whether the mark's material must carry a main texture: true for arrow and
    /// sectors, false for the plain circles.
    /// </summary>
    public static TheoryData<string, bool> Renderers() => new()
    {
        { nameof(SkillIndicatorMgr.mCircleRenderer), false },
        { nameof(SkillIndicatorMgr.mArrowBodyRenderer), true },
        { nameof(SkillIndicatorMgr.mArrowHeadRenderer), true },
        { nameof(SkillIndicatorMgr.mSector60Renderer), true },
        { nameof(SkillIndicatorMgr.mSector120Renderer), true },
        { nameof(SkillIndicatorMgr.mInnerCircleRenderer), false },
        { nameof(SkillIndicatorMgr.mSelectCircleRenderer), false },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void Each_mark_draws_a_see_through_mesh_and_the_arrow_and_sectors_their_generated_art(string field, bool textured)
    {
        var renderer = (MeshRenderer)typeof(SkillIndicatorMgr).GetField(field)!.GetValue(indicator)!;
        var material = renderer.SharedMaterial;

        Assert.NotEqual(PrimitiveMesh.None, renderer.Mesh);
        Assert.NotNull(material);
        // The limits exclude both ends: alpha 0 would be invisible and alpha 1 would cover the
        // ground.
        Assert.InRange(material!.Color.A, 0.05f, 0.99f);
        Assert.Equal(textured, material.MainTexture is not null);
    }

    [Fact]
    public void The_box_draws_a_see_through_flat_box()
    {
        var box = indicator.mCube!.GetComponent<MeshRenderer>()!;

        Assert.Equal(PrimitiveMesh.Cube, box.Mesh);
        Assert.InRange(box.SharedMaterial!.Color.A, 0.05f, 0.99f);
        // The mesh is a full cube, so its flatness has to come from the scale in the template; the
        // lower limit still demands some thickness.
        Assert.InRange(box.Bounds.Size.Y, 0.001f, 0.1f);
    }

    /// <summary>
    /// Bounds alone do not tell whether a part is displayed, so it must be active together with its
    /// parents before its size counts.
    /// </summary>
    static Bounds Shown(Renderer renderer)
    {
        Assert.True(renderer.SceneObject.ActiveInHierarchy, renderer.SceneObject.Name + " is hidden");
        return renderer.Bounds;
    }

    [Theory]
    [InlineData(IndicatorType.DiractionArrow, 6f)]
    [InlineData(IndicatorType.DiractionSector60, 6f)]
    [InlineData(IndicatorType.DiractionSector120, 4f)]
    public void A_directional_mark_reaches_the_skill_range_ahead_and_lies_on_the_ground(IndicatorType type, float range)
    {
        // The template arrives hidden, and with an inactive root no part below it would be active
        // in the hierarchy.
        indicator.SkillIndicators!.SetActive(true);
        indicator.SetShowDir(type, true, range, Vector2.Zero);

        // The arrow is two meshes, the head giving the far end and the body the near one. A sector
        // is a single mesh that serves as both.
        var far = type == IndicatorType.DiractionArrow ? Shown(indicator.mArrowHeadRenderer!) : Shown(type == IndicatorType.DiractionSector60 ? indicator.mSector60Renderer! : indicator.mSector120Renderer!);
        var near = type == IndicatorType.DiractionArrow ? Shown(indicator.mArrowBodyRenderer!) : far;

        Assert.Equal(range, far.Max.Z, 1);
        // A sector's square is centred on the hero and so extends behind it: for range 6 its near
        // edge may lie at -6.1. The arrow must start between 0 and 1 ahead.
        Assert.InRange(near.Min.Z, type == IndicatorType.DiractionArrow ? 0f : -range - 0.1f, 1f);
        Assert.InRange(far.Min.Y, 0.001f, 0.1f);
        Assert.InRange(far.Max.Y, 0.001f, 0.1f);
        // The arrow is narrow; a sector's square is as wide as the range circle.
        if (type == IndicatorType.DiractionArrow) Assert.InRange(far.Size.X, 0.2f, range / 2f);
        else Assert.Equal(2f * range, far.Size.X, 1);
    }

    [Fact]
    public void The_range_circle_has_the_skill_range_and_the_target_circle_its_own_radius()
    {
        // The expected widths are diameters: range 8 gives 16 and target radius 2.5 gives 5.
        indicator.SkillIndicators!.SetActive(true);
        indicator.SetShowDir(IndicatorType.TargetArea, true, 8f, Vector2.Zero);
        indicator.SetSelectCircleRadius(2.5f);
        indicator.UpdateSelectArea();

        var range = Shown(indicator.mCircleRenderer!);
        var target = Shown(indicator.mSelectCircleRenderer!);

        Assert.Equal(16f, range.Size.X, 1);
        Assert.Equal(16f, range.Size.Z, 1);
        Assert.Equal(5f, target.Size.X, 1);
        Assert.InRange(range.Max.Y, 0.001f, 0.1f);
        // With both circles at the same height, neither would reliably be drawn on top.
        Assert.True(target.Max.Y > range.Max.Y, "the target circle lies above the range circle");
    }
}
