/*
 * Checks the repository's real character content instead of made-up views. Each test instance
 * copies the content folders into a loose asset world, creates the asset manager over them and
 * loads views through it. The animation names come from the action machine files, and each is
 * played on the view's animators to show that the controllers, clip lists and machines agree. A
 * shared log capture turns load-time warnings and errors into failures.
 */
using Engine;
using Orvel.AM;
using Platform.Assets;

namespace Game.Tests.Presentation.Models;

using Data;
using Data.Assets;

/// <summary>
/// The repository's character views load with their controllers and clips, and each one's animator can play
/// every animation its action machine names.
/// </summary>
public sealed class CharacterViewContentTests : IDisposable
{
    static readonly string[] Folders = ["Characters", "Animators", "Animations", "Materials", "Other"];

    readonly GameAssetWorld mWorld = new();
    /// <summary>
    /// Created as a field, so it already listens when the constructor creates the manager and when
    /// a view is loaded.
    /// </summary>
    readonly LogCapture mLog = new();

    /// <summary>
    /// Runs once before the first instance exists, so the configuration and component types are
    /// registered by the time a view or machine is read.
    /// </summary>
    static CharacterViewContentTests()
    {
        GameConfigTypes.Register();
        ComponentRegistry.RegisterAssembly(typeof(AnimationPlay).Assembly);
    }

    public CharacterViewContentTests()
    {
        // The folders are copied before the manager is created, so it starts on complete content.
        foreach (var folder in Folders) mWorld.CopyRepoContent(folder);
        mWorld.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        mLog.Dispose();
        mWorld.Dispose();
    }

    /// <summary>View, its machine, the model player it carries.</summary>
    public static TheoryData<string, string, string> Views => new()
    {
        { "Characters/Player/Knight", "MC_Player/Knight", nameof(AnimationPlayPlayer) },
        { "Characters/Enemy/Goblin", "MC_Enemy/Goblin", nameof(AnimationPlay) },
        { "Characters/Enemy/Wisp", "MC_Enemy_Wisp", nameof(AnimationPlay) },
        { "Characters/Enemy/OrcBrute", "MC_Enemy/OrcBrute", nameof(AnimationPlay) },
        { "Characters/Enemy/GoblinKing", "MC_Enemy_GoblinKing", nameof(AnimationPlayB1008) },
        { "Characters/Follower/Wolf", "MC_Follower/Wolf", nameof(AnimationPlay) },
        { "Characters/Follower/SpiritArcher", "MC_Follower_SpiritArcher", nameof(AnimationPlay) },
        { "Characters/Pet/EmberFox", "MC_Pet/EmberFox", nameof(AnimationPlay) },
        { "Characters/Tower/ArrowTower", "MC_Tower_Arrow", nameof(AnimationPlay) },
        { "Characters/Tower/Crystal", "MC_Tower/Crystal", nameof(SingleAnimationPlay) },
    };

    /// <summary>
    /// Reads the machine from the repository's content folder, not through the asset manager, and
    /// gathers each animation name once in order of first use. A state with null animNames adds
    /// nothing.
    /// </summary>
    static List<string> MachineAnimations(string name)
    {
        string location = MachineConfigDocument.LocationOf(name);
        var machine = MachineConfigDocument.Read(File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", location + ".json")), location);
        var names = new List<string>();
        foreach (var state in machine.states)
            foreach (var anim in state.animNames ?? [])
                if (!names.Contains(anim)) names.Add(anim);
        // An empty list would let the callers' loops pass without having checked anything.
        Assert.NotEmpty(names);
        return names;
    }

    SceneObject Load(string path)
    {
        var view = AssetsMgr.Instance!.InstantiateSync(path);
        Assert.NotNull(view);
        // One frame lets the view's components finish their set-up, so tests can rely on recorded
        // lengths and found animators.
        mWorld.Frame();
        return view;
    }

    /// <summary>
    /// Walks the children of the model path as sides and fails if one lacks an animator. It is
    /// lazy, so that check runs as the caller reaches each side.
    /// </summary>
    static IEnumerable<Animator> SideAnimators(SceneObject view)
    {
        var model = view.Transform.Find(AnimationPlay.ModelPath)!;
        for (int i = 0; i < model.ChildCount; i++)
        {
            var animator = model.GetChild(i).SceneObject.GetComponent<Animator>();
            Assert.NotNull(animator);
            yield return animator;
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_machine_animation_plays_its_own_clip_on_every_side(string path, string machine, string player)
    {
        var view = Load(path);
        // AnimationPlay is asked for first, and a derived player is found that way too; comparing
        // the exact type name tells AnimationPlayPlayer and AnimationPlayB1008 from the plain one.
        Assert.Equal(player, ((Component?)view.GetComponent<AnimationPlay>() ?? view.GetComponent<SingleAnimationPlay>())?.GetType().Name);
        var play = view.GetComponent<AnimationPlay>();
        foreach (var animator in SideAnimators(view))
        {
            // A back side starts out inactive while the front is shown, so it is switched on
            // before it is played.
            animator.SceneObject.SetActive(true);
            foreach (var name in MachineAnimations(machine))
            {
                // The animator is played directly, because a player may turn the name into another
                // state, as the boss does with its first RunLoop.
                animator.Play(name);
                Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(name), path + " cannot play " + name);
                // A view with SingleAnimationPlay has no clip list or recorded lengths, so only
                // the state check above applies to it.
                if (play is null) continue;
                // The front list replaces the state's clip by name and records its length.
                Assert.True(play.HasAnimation(name), path + " lists no clip for " + name);
                Assert.Equal(animator.GetCurrentAnimatorStateInfo(0).Length, play.GetAnimationTime(name));
            }
        }
        Assert.Empty(mLog.Messages(LogType.Error));
        Assert.Empty(mLog.Messages(LogType.Warning));
    }

    [Fact]
    public void The_crystal_pulses_in_every_state()
    {
        var view = Load("Characters/Tower/Crystal");
        var single = view.GetComponent<SingleAnimationPlay>()!;
        Assert.NotNull(single.animationClip);
        var animator = single.animator!;
        foreach (var name in MachineAnimations("MC_Tower/Crystal"))
        {
            animator.Play(name);
            // The state changes but the length must stay that of the one clip, which shows that it
            // stands in for each of the controller's clips.
            Assert.Equal(single.animationClip!.Length, animator.GetCurrentAnimatorStateInfo(0).Length);
        }
    }

    [Fact]
    public void The_heros_wings_each_have_an_animator_for_every_state_the_body_plays_on_the_ground()
    {
        var body = Load("Characters/Player/Knight").GetComponent<AnimationPlayPlayer>()!;
        // A name counts as flying only when it is longer than the prefix, so a state called just
        // Fly would remain in this list and need a flying form as well.
        var groundStates = body.frontAnimationList.Select(i => i.name).Where(n => !AnimationPlayPlayer.CheckIsFlyAnim(n)).ToList();
        foreach (var side in new[] { "Characters/Wings/Feather_Front", "Characters/Wings/Feather_Back" })
        {
            var wing = Load(side).GetComponentInChildren<Animator>(true)!;
            foreach (var name in groundStates)
            {
                wing.Play(name);
                Assert.True(wing.GetCurrentAnimatorStateInfo(0).IsName(name), side + " cannot play " + name);
            }
        }
        // Every ground state has a flying form on the body.
        foreach (var name in groundStates) Assert.True(body.HasAnimation(AnimationPlayPlayer.FlyPrefix + name), "no flying " + name);
        Assert.Empty(mLog.Messages(LogType.Warning));
    }

    [Theory]
    [InlineData("Characters/Follower/SpiritArcher")]
    [InlineData("Characters/Weapons/Sword")]
    public void A_weapon_selector_switches_its_own_renderer_between_two_loaded_materials(string path)
    {
        var select = Load(path).GetComponentInChildren<MaterialSelect>()!;
        var renderer = select.partRendert!;
        Assert.Same(renderer.SceneObject, select.SceneObject);
        Assert.Equal(2, select.changeMats.Count);
        // Kept so that switching off can be compared with the material the renderer had at load.
        var before = renderer.SharedMaterial;
        for (int i = 0; i < select.changeMats.Count; i++)
        {
            Assert.NotNull(select.changeMats[i]);
            select.changeMatByIndex(true, i);
            Assert.Same(select.changeMats[i], renderer.SharedMaterial);
        }
        // The loop ends on the second of the two materials, so passing false has to bring back the
        // saved one.
        select.changeMatByIndex(false, 0);
        Assert.Same(before, renderer.SharedMaterial);
        // If both entries were the same material, the loop above would pass without any real
        // switch.
        Assert.NotSame(select.changeMats[0], select.changeMats[1]);
        Assert.Empty(mLog.Messages(LogType.Error));
    }

    [Fact]
    public void No_two_views_share_a_body()
    {
        // Maps a body's description to the view that first had it, so a failure can name both
        // views.
        var bodies = new Dictionary<string, string>();
        foreach (var path in Characters.Factories.SpawnWorld.ModelPaths)
        {
            var view = Load(path);
            var parts = view.Transform.Find(AnimationPlay.ModelPath)!.GetChild(0).SceneObject.GetComponent<SkinnedMeshRenderer>()!.Parts;
            // The body is described by mesh, tint and scale of each part of the first side, in
            // order. Two views may share meshes as long as a tint or scale differs; the same parts
            // in another order also count as different.
            string body = string.Join(";", parts.Select(p => p.Mesh + "@" + p.Tint + "x" + p.Scale));
            Assert.False(bodies.TryGetValue(body, out var other), path + " has the body of " + other);
            bodies[body] = path;
        }
    }
}
