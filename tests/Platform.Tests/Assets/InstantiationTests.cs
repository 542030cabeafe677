/*
 * Checks that documents and scenes in a built package become live objects, and that bad requests
 * fail cleanly. The constructor writes an image, a character document and a scene. Init then
 * builds them, installs them as built-in content and opens the package offline, so each test
 * starts from a loaded package. Asynchronous work moves only while world.RunUntil runs frames,
 * which lets a test act between a request and its result. WakeProbe records its surroundings in
 * Awake, so the order of setup steps can be checked afterwards.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>A component that records what it saw when it woke, and holds a sprite named by its document.</summary>
public sealed class WakeProbe : Component
{
    public Sprite? Icon;
    /// <summary>
    /// Filled from the same sprite asset as Icon. Because the field is a Texture, it receives the
    /// sprite's texture.
    /// </summary>
    public Texture? Skin;
    public Vector3 PositionAtAwake;
    public string ParentAtAwake = "";

    protected override void Awake()
    {
        // Copied here because a value read after instantiation could not show whether the pose was
        // set before or after Awake.
        PositionAtAwake = Transform.Position;
        ParentAtAwake = Transform.Parent?.SceneObject.Name ?? "";
    }
}

public sealed class InstantiationTests : IDisposable
{
    readonly AssetWorld world = new();
    readonly LogCapture log = new();

    public InstantiationTests()
    {
        // The document names this component only by the string "WakeProbe", so the type must be
        // registered before any instance is made.
        ComponentRegistry.Register<WakeProbe>();
        world.Write("UI/Icons/hero.png", Png(32, 16));
        // Icon uses the short location and Skin the full one with GameRes/, so both spellings must
        // resolve.
        world.Write("Characters/Enemy.json", """
            {"objects": [{"name": "Enemy", "scale": [2, 2, 2], "components": [{"type": "WakeProbe", "fields": {"Icon": {"asset": "UI/Icons/hero", "kind": "Sprite"}, "Skin": {"asset": "GameRes/UI/Icons/hero", "kind": "Sprite"}}}],
              "children": [{"name": "Rep"}]}]}
            """);
        world.Write("Scenes/Stage1.json", """{"objects": [{"name": "Ground"}, {"name": "Player"}]}""");
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>The signature and IHDR chunk of a PNG image: all the engine reads without a decoder.</summary>
    public static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature, a 4-byte length, the 4-byte chunk name, 13 bytes of
        // data and a 4-byte checksum. Bytes not set below stay zero, the checksum among them.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG stores numbers with the high byte first, and 13 is the length of the IHDR data.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        // Eight bits per channel, then colour type 6, which is RGB with alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>
    /// The order is fixed: the build makes the files, the install puts them where the offline
    /// package looks, and only then can the package open.
    /// </summary>
    AssetPackage Init()
    {
        world.Build();
        world.InstallBuiltIn();
        return world.Init(world.Offline());
    }

    [Fact]
    public void A_sprite_loads_with_the_size_of_its_png_header()
    {
        var sprite = Init().LoadAssetSync<Sprite>("GameRes/UI/Icons/hero").GetAssetObject<Sprite>()!;
        Assert.Equal(32, sprite.Texture.Width);
        Assert.Equal(16, sprite.Texture.Height);
        // The name is the last part of the location, without folders or extension.
        Assert.Equal("hero", sprite.Name);
    }

    [Fact]
    public void A_synchronous_instance_has_its_pose_and_parent_before_awake_and_its_assets_resolved()
    {
        var handle = Init().LoadAssetSync<Document>("GameRes/Characters/Enemy");
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var instance = handle.InstantiateSync(new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform)!;

        var probe = instance.GetComponent<WakeProbe>()!;
        Assert.Equal("Enemy(Clone)", instance.Name);
        // The holder stands at x = 10, yet the probe sees (1, 2, 3). The position given is thus in
        // world space; a local one would have given x = 11.
        Assert.Equal(new Vector3(1, 2, 3), probe.PositionAtAwake);
        Assert.Equal("Holder", probe.ParentAtAwake);
        // The call sets position and rotation only, so the scale still comes from the document.
        Assert.Equal(new Vector3(2, 2, 2), instance.Transform.LocalScale);
        Assert.NotNull(instance.Transform.Find("Rep"));
        Assert.Equal(32, probe.Icon!.Texture.Width);
        // Both fields must share one texture object, not two loads of the same image.
        Assert.Same(probe.Icon.Texture, probe.Skin);
        // The resolver can also go back from a loaded object to its location, and gives the short
        // form.
        Assert.True(AssetReferences.Resolver!.TryGetReference(probe.Icon, out var reference));
        Assert.Equal("UI/Icons/hero", reference.Location);
    }

    [Fact]
    public void An_asynchronous_instance_appears_in_a_later_frame()
    {
        var handle = Init().LoadAssetAsync<Document>("GameRes/Characters/Enemy");
        var op = handle.InstantiateAsync(new Vector3(5, 0, 0), Quaternion.Identity, null);
        SceneObject? seen = null;
        // Attached while the operation is still pending, so the callback must deliver the same
        // object as op.Result.
        op.Completed += o => seen = o.Result;

        Assert.False(op.IsDone);
        // No frame has run yet, so nothing may have entered the scene.
        Assert.Null(SceneObject.Find("Enemy(Clone)"));
        world.RunUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Succeeded, op.Status);
        Assert.Same(op.Result, seen);
        Assert.Equal(new Vector3(5, 0, 0), seen!.Transform.Position);
    }

    [Fact]
    public void Instantiating_from_a_released_or_failed_handle_makes_nothing()
    {
        var package = Init();
        var released = package.LoadAssetSync<Document>("GameRes/Characters/Enemy");
        released.Release();
        // On a released handle the synchronous call returns null and logs an error instead of
        // throwing.
        Assert.Null(released.InstantiateSync());
        Assert.Contains("Cannot instantiate GameRes/Characters/Enemy: the handle was released", log.Messages(LogType.Error));

        // Loading an unknown location still returns a handle. The failure shows in the operation
        // started from it, once frames have run.
        var text = package.LoadAssetSync<Document>("GameRes/Missing");
        var op = text.InstantiateAsync();
        world.RunUntil(() => op.IsDone);
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Null(op.Result);
    }

    [Fact]
    public void An_instance_whose_parent_died_meanwhile_is_not_made()
    {
        var handle = Init().LoadAssetAsync<Document>("GameRes/Characters/Enemy");
        var parent = new SceneObject("Holder");
        var op = handle.InstantiateAsync(Vector3.Zero, Quaternion.Identity, parent.Transform);
        // The parent is alive when the request is made and destroyed before any frame runs, so it
        // must be checked again when the instance is due.
        Engine.Object.Destroy(parent);
        world.RunUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("Cannot instantiate GameRes/Characters/Enemy: the parent was destroyed", op.Error);
    }

    [Fact]
    public void A_scene_of_the_package_loads_through_the_engine_in_a_later_frame()
    {
        var package = Init();
        var handle = package.LoadSceneAsync("GameRes/Scenes/Stage1");
        Assert.False(handle.IsDone);
        world.RunUntil(() => handle.IsDone);

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal("Stage1", Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Player"));
        Assert.Same(Scenes.ActiveScene, handle.Scene);
    }

    [Fact]
    public void A_scene_load_of_a_location_that_is_no_scene_fails()
    {
        // The location exists in the package but holds a character document, so the load fails on
        // its kind and not on a missing asset.
        var handle = Init().LoadSceneAsync("GameRes/Characters/Enemy");
        world.RunUntil(() => handle.IsDone);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal("Not a scene: GameRes/Characters/Enemy", handle.Error);
    }
}
