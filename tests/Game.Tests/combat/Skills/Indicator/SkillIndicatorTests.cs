/*
 * Drives the skill indicator over a handmade template and checks which parts it shows and how it
 * places, turns and scales them. The constructor sets up a camera, a hero and a separate hero
 * view, then hands the template, the hero's node ID and the view to the indicator. A typical test
 * calls Hold, which adds a skill, presses its slot, sets the stick and updates the view once;
 * Active and At then read the parts by path. Expected sizes come from the skill's own table row,
 * so they follow the data.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Combat.Skills.Indicator;

public sealed class SkillIndicatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the world exists before the scene objects are made.
    /// </summary>
    readonly SkillWorld world = new();
    readonly SkillIndicatorMgr indicator = new();
    readonly SceneObject template = Template();
    readonly SceneObject heroView = new("HeroView");

    public SkillIndicatorTests()
    {
        // A camera looking north over the ground: the stick's up is the world's +z.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        // The view tilts down by 45 degrees. Flattened onto the ground it points along +z, so
        // stick (1, 0) means +x.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, -1f, 1f), Vectors.Up);
        camera.AddComponent<Camera>();
        world.WithHero();
        // The view stands away from the origin, so a template that failed to follow it would be
        // noticed.
        heroView.Transform.Position = new Vector3(3f, 0f, -2f);
        indicator.InitSkillIndicators(template);
        indicator.OnSelfPlayerLoaded(world.Hero.NodeID);
        indicator.SetTarget(heroView.Transform);
    }

    public void Dispose() => world.Dispose();

    /// <summary>The indicator template's paths, each part with a renderer where the indicator looks for one.</summary>
    static SceneObject Template()
    {
        var root = new SceneObject("SkillIndicators");
        // The names and nesting are the paths the indicator searches, so a rename here has to
        // match its lookups. Rotate and Select must be made before the parts hung beneath them.
        Part(root.Transform, "Circle", "Content/Circle");
        var rotate = Part(root.Transform, "Rotate");
        Part(root.Transform, "Select");
        Part(rotate, "Arrow", "Content/Arrow_Body", "Content/Arrow_Head");
        Part(rotate, "Sector60", "Content/Sector60");
        Part(rotate, "Sector120", "Content/Sector120");
        Part(rotate, "InnerCircle", "Content/Circle");
        Part(root.Transform.Find("Select")!, "SelectCircle", "Content/Circle");
        Part(root.Transform, "Cube");
        return root;
    }

    /// <summary>
    /// Creates a node and, for each renderer path, walks down step by step, adding only the nodes
    /// that are missing. "Content/Arrow_Head" thus reuses the Content node made for
    /// "Content/Arrow_Body". Without paths the node stays bare.
    /// </summary>
    static Transform Part(Transform parent, string name, params string[] renderers)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent, false);
        foreach (string path in renderers)
        {
            var at = part.Transform;
            foreach (string step in path.Split('/'))
            {
                var next = at.Find(step);
                if (next is null)
                {
                    var child = new SceneObject(step);
                    child.Transform.SetParent(at, false);
                    next = child.Transform;
                }
                at = next;
            }
            at.SceneObject.AddComponent<MeshRenderer>();
        }
        return part.Transform;
    }

    /// <summary>
    /// ActiveSelf is the part's own flag and ignores its parents, so tests that care about
    /// visibility check the template root as well.
    /// </summary>
    bool Active(string path) => template.Transform.Find(path)!.SceneObject.ActiveSelf;

    Transform At(string path) => template.Transform.Find(path)!;

    /// <summary>
    /// The order matters: the skill must be held before the press, since a press on an empty slot
    /// shows nothing, and the parts are read only after the view update.
    /// </summary>
    void Hold(int skillID, OptOrder slot, float x, float y)
    {
        world.Skills.AddSkill(skillID);
        indicator.OnDown(slot);
        indicator.SetSelfSkillInput(slot, x, y);
        indicator.UpdateView(0.016f);
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Theory]
    [InlineData(20001, "Rotate/Arrow")]
    [InlineData(40001, "Rotate/Sector60")]
    [InlineData(50001, "Rotate/Sector120")]
    public void A_centred_stick_shows_the_directional_part_at_its_size_without_turning(int skillID, string part)
    {
        var row = SkillMgrComponent.Row(skillID, 1)!;
        // A talent sits in the third slot and the other skills used here in the first; pressing
        // the wrong slot would find no skill.
        var slot = row.SkillSecType == (int)SkillSecType.Talent ? OptOrder.Skill3 : OptOrder.Skill1;

        Hold(skillID, slot, 0f, 0f);

        Assert.True(template.ActiveSelf);
        Assert.True(Active(part));
        Assert.True(Active("Rotate"));
        // The area size is a radius, so the scale is twice that: a size of 6 gives 12 on x and z,
        // while the height stays 1.
        Near(new Vector3(2f * row.SkillAreaSize, 1f, 2f * row.SkillAreaSize), At("Rotate").LocalScale);
        // A stick at zero has no direction, so the group must keep facing +z.
        Near(Vector3.UnitZ, At("Rotate").Forward);
        Near(heroView.Transform.Position, template.Transform.Position);
    }

    [Fact]
    public void The_turning_group_looks_along_the_stick_seen_from_the_camera()
    {
        Hold(20001, OptOrder.Skill1, 1f, 0f);

        Near(Vector3.UnitX, At("Rotate").Forward);
    }

    [Fact]
    public void Switching_from_an_arrow_to_a_sector_hides_the_arrow()
    {
        Hold(20001, OptOrder.Skill1, 0f, 1f);
        Assert.True(Active("Rotate/Arrow"));
        // Releasing hides the root. The next press must still switch the arrow's own flag off, or
        // it would reappear beside the sector.
        indicator.OnUp();
        Assert.False(template.ActiveSelf);

        world.Skills.AddSkill(50001);
        indicator.OnDown(OptOrder.Skill3);
        indicator.UpdateView(0.016f);

        Assert.False(Active("Rotate/Arrow"));
        Assert.True(Active("Rotate/Sector120"));
    }

    [Fact]
    public void A_target_area_puts_the_target_circle_ahead_by_the_stick_at_its_radius()
    {
        var row = SkillMgrComponent.Row(20002, 1)!;

        Hold(20002, OptOrder.Skill1, 0f, -0.5f);

        Assert.True(Active("Circle") && Active("Select/SelectCircle"));
        Near(new Vector3(2f * row.SkillAreaSize, 1f, 2f * row.SkillAreaSize), At("Circle").LocalScale);
        // The stick's length gives the distance and its direction turns the Select parent. Here
        // 0.5 of the area size lies ahead in local space, and the parent faces -z, so the circle
        // ends up behind the hero.
        Near(new Vector3(0f, 0f, 0.5f * row.SkillAreaSize), At("Select/SelectCircle").LocalPosition);
        // Unlike the range circle, the target circle is scaled by the row's inner size as it
        // stands, without doubling.
        Near(new Vector3(row.SkillInnerAreaSize, 1f, row.SkillInnerAreaSize), At("Select/SelectCircle").LocalScale);
        Near(-Vector3.UnitZ, At("Select").Forward);
    }

    [Fact]
    public void A_box_takes_its_size_from_the_row_and_shows_only_once_the_press_became_a_drag()
    {
        var row = SkillMgrComponent.Row(20003, 1)!;
        // While the press still counts as a click, the box is sized but stays hidden.
        indicator.isClick = true;

        Hold(20003, OptOrder.Skill1, 0.6f, 0.8f);
        Assert.False(Active("Cube"));
        Near(new Vector3(row.CubeSize![0], 1f, row.CubeSize[1]), At("Cube").LocalScale);

        indicator.isClick = false;
        // A view update alone brings the box up; no new press or stick input is needed.
        indicator.UpdateView(0.016f);

        Assert.True(Active("Cube") && Active("Circle"));
        // The box hangs under the root, outside the turning groups, so the stick moves it along x
        // and z separately.
        Near(new Vector3(0.6f * row.SkillAreaSize, 0f, 0.8f * row.SkillAreaSize), At("Cube").LocalPosition);
    }

    /// <summary>
    /// 0 stands for adding no skill, which leaves the pressed slots empty.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10001)]
    [InlineData(30001)]
    public void A_press_on_an_empty_slot_or_a_skill_without_indicator_shows_nothing(int skillID)
    {
        if (skillID != 0) world.Skills.AddSkill(skillID);

        indicator.OnDown(OptOrder.Skill1 | OptOrder.Skill2);
        indicator.UpdateView(0.016f);

        Assert.False(template.ActiveSelf);
        // The pressed slots are remembered even though nothing is drawn.
        Assert.Equal(OptOrder.Skill1 | OptOrder.Skill2, indicator.OptOrder);
    }

    [Fact]
    public void Before_the_hero_is_announced_a_press_shows_nothing()
    {
        // This second indicator gets the template but neither the hero's node ID nor a target. The
        // skill itself is held, so an empty slot cannot be the reason that nothing shows.
        var fresh = new SkillIndicatorMgr();
        fresh.InitSkillIndicators(template);
        world.Skills.AddSkill(20001);

        fresh.OnDown(OptOrder.Skill1);
        fresh.UpdateView(0.016f);

        Assert.False(template.ActiveSelf);
    }
}
