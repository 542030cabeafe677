/*
 * Loads animation assets and materials through the full path: files go into the world's content
 * folder, are built, installed as built-in content and loaded from an offline package. Most tests
 * copy the repository's real content, so they also guard those files against breaking edits. The
 * last one writes a faulty clip of its own to check the error report. Content has to be in place
 * before Init, because Init runs the build.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class AnimationAssetTests : IDisposable
{
    readonly AssetWorld world = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The compiler fills the parameter with the path of this source file when the argument is left
    /// out. Three steps up from its folder is the repository root, so moving the file to another
    /// depth breaks the lookup.
    /// </summary>
    static string RepoContent([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    void CopyContent(params string[] folders)
    {
        foreach (var folder in folders)
        {
            var from = Path.Combine(RepoContent(), folder);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // The path is taken relative to the content root, not to the copied folder, so a
                // file keeps its Animations or Materials prefix and its load location.
                world.Write(Path.GetRelativePath(RepoContent(), file), File.ReadAllBytes(file));
            }
        }
    }

    AssetPackage Init()
    {
        // The order matters: installing copies the build's output, and the offline parameters read
        // the keys from the settings that the build wrote.
        world.Build();
        world.InstallBuiltIn();
        return world.Init(world.Offline());
    }

    [Fact]
    public void The_sample_humanoid_idles_then_runs_with_its_legs()
    {
        CopyContent("Animations", "Animators", "Characters/Models");
        var package = Init();
        var template = package.LoadAssetSync<Document>("GameRes/Characters/Models/Humanoid").GetAssetObject<Document>()!;
        var model = Engine.Object.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null)!;
        var animator = model.GetComponent<Animator>()!;
        var renderer = model.GetComponent<SkinnedMeshRenderer>()!;
        var leg = model.Transform.Find("Bip001/LegL")!;
        // One frame lets the animator enter its starting state before it is checked.
        world.Frame();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(renderer.Bounds.Size.Y > 1.5f);
        var controller = (AnimatorController)animator.RuntimeAnimatorController!;
        // Ties each state's name to its clip's name, so renaming one without the other in the
        // content fails here.
        foreach (var state in controller.States) Assert.Equal(state.Name, state.Clip.Name);
        Assert.Contains(controller.States, s => s.Name == "FlyRunLoop");

        animator.Play("RunLoop");
        world.Host.Step(0.3f);
        float forward = leg.LocalEulerAngles.X;
        world.Host.Step(0.3f);
        float back = leg.LocalEulerAngles.X;
        // DeltaAngle takes the shorter way round the circle: 340 and 20 degrees differ by 40, not
        // 320. The leg must therefore really swing between the two samples, taken 0.3 s apart.
        Assert.True(Math.Abs(Mathf.DeltaAngle(forward, back)) > 30f, forward + " then " + back);
        // Checked last so that it covers loading as well as playback.
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void The_raid_warning_shakes_while_its_bool_is_set()
    {
        CopyContent("Animations/RaidWarn", "Animators");
        var package = Init();
        var controller = package.LoadAssetSync<AnimatorController>("GameRes/Animators/RaidWarn").GetAssetObject<AnimatorController>()!;
        var animator = new SceneObject("Warn").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        world.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Still"));
        animator.SetBool("Shake", true);
        // The animator acts on the bool when a frame is stepped, so the state is read after this
        // call.
        world.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shake"));
    }

    [Fact]
    public void The_hit_flash_and_map_materials_load()
    {
        CopyContent("Other", "Materials");
        var package = Init();
        var flash = package.LoadAssetSync<Material>("GameRes/Other/Common_hit_001").GetAssetObject<Material>()!;
        Assert.True(flash.GetFloat("_FlashAmount") > 0.5f);
        Assert.Equal(Color.White, flash.GetColor("_FlashColor"));
        foreach (var name in new[] { "Ground", "Wall", "Trap", "Cooldown" })
        {
            Assert.NotNull(package.LoadAssetSync<Material>("GameRes/Materials/" + name).GetAssetObject<Material>());
        }
    }

    [Fact]
    public void A_controller_whose_clip_does_not_parse_fails_naming_the_clip_and_its_path()
    {
        // The second key's time, 0, comes before the first key's, 0.5, which is the fault reported
        // as keys[1].
        world.Write("Animations/Bad/Spin.json", """{"length": 1, "tracks": [{"property": "localEulerAngles.y", "keys": [[0.5, 0], [0, 1]]}]}""");
        world.Write("Animators/Bad.json", """{"states": [{"name": "Spin", "clip": "Animations/Bad/Spin"}]}""");
        var package = Init();
        var handle = package.LoadAssetSync<AnimatorController>("GameRes/Animators/Bad");
        // The failed load gives a null asset and an error on the handle instead of throwing. The
        // handle names the controller and the clip it lacks, while the reason the clip was
        // rejected is found in the log.
        Assert.Null(handle.GetAssetObject<AnimatorController>());
        Assert.Contains("Animators/Bad: $.states[0].clip: no clip Animations/Bad/Spin", handle.Error);
        Assert.Contains(log.Entries, e => e.Message.Contains("Animations/Bad/Spin: $.tracks[0].keys[1]: keys out of order"));
    }
}
