/*
 * Checks rendered surface colours by building a tiny scene, taking a screenshot and comparing
 * chosen pixels. Each test opens its own host from the shared fixture, builds the camera and
 * objects inside one Run call, and returns screen points projected by that same camera, so the
 * assertions need no pixel arithmetic. The orthographic view keeps x and y independent of depth:
 * objects at different z can overlap on screen while the sample points use z = 0. The points are
 * chosen from the objects' sizes and offsets, so moving or scaling an object means working out its
 * points again.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Colours of surfaces: materials, per-renderer tints and flashes, textures, see-through order and sorting.</summary>
[Collection("Engine")]
public sealed class SurfaceWindowTests
{
    /// <summary>
    /// Dark but not black, so colour added on top of it can be told from colour that replaces it;
    /// each channel is 0.1 * 255, about 26.
    /// </summary>
    static readonly Color Backdrop = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Passed in by xUnit; classes of one collection do not run in parallel with each other, so
    /// their tests take turns with the fixture.
    /// </summary>
    readonly WindowFixture _window;

    public SurfaceWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>An orthographic camera at the origin looking along +z, 10 units high, so world (x, y) maps linearly to the screen.</summary>
    static Camera FrontCamera()
    {
        // Position and rotation stay at their defaults, so objects need a positive z to be seen,
        // and a larger z means farther away.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        return camera;
    }

    /// <summary>
    /// One scale serves all three axes: a unit quad at scale 2 centred on x = -3 covers x from -4
    /// to -2.
    /// </summary>
    static T At<T>(Vector3 position, float scale = 1f) where T : Component, new()
    {
        var node = new SceneObject(typeof(T).Name);
        node.Transform.Position = position;
        node.Transform.LocalScale = new Vector3(scale);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Four equal quarters make a plain 64-pixel sprite, 0.64 units wide before scaling; at scale 4
    /// it reaches 1.28 units to each side of its centre.
    /// </summary>
    static Sprite Solid(Color32 colour) => Sprite.Create(Texture.FromPng("Solid", TestImages.Quarters(64, colour, colour, colour, colour))!);

    [Fact]
    public void Property_blocks_tint_and_flash_one_renderer_while_the_shared_material_stays()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = FrontCamera();
            var shared = new Material("Enemy") { Color = Color.Red };
            // The three quads cover x from -4 to -2, -1 to 1 and 2 to 4, so none can colour
            // another's sample point.
            var plain = At<MeshRenderer>(new Vector3(-3, 0, 5), 2f);
            var tinted = At<MeshRenderer>(new Vector3(0, 0, 5), 2f);
            var flashing = At<MeshRenderer>(new Vector3(3, 0, 5), 2f);
            foreach (var r in new[] { plain, tinted, flashing })
            {
                r.Mesh = PrimitiveMesh.Quad;
                r.SharedMaterial = shared;
            }
            var block = new MaterialPropertyBlock();
            block.SetColor(ShaderProperty.Color, Color.Blue);
            tinted.SetPropertyBlock(block);
            // The block is emptied and refilled after it was given to the tinted quad. The blue
            // check below therefore also demands that a renderer keeps the values from the time of
            // the call; otherwise the second quad would flash too.
            block.Clear();
            block.SetColor(ShaderProperty.FlashColor, Color.White);
            block.SetFloat(ShaderProperty.FlashAmount, 1f);
            flashing.SetPropertyBlock(block);
            return (camera.WorldToScreenPoint(plain.Transform.Position), camera.WorldToScreenPoint(tinted.Transform.Position), camera.WorldToScreenPoint(flashing.Transform.Position));
        });
        var shot = host.Screenshot();

        ScreenAssert.Shaded(Color.Red, ScreenAssert.At(shot, points.Item1), "shared material");
        ScreenAssert.Shaded(Color.Blue, ScreenAssert.At(shot, points.Item2), "tinted by its block");
        // A flash amount of 1 replaces the lit red completely, so white is expected within 1,
        // whereas the two checks above compare shaded colours.
        ScreenAssert.Near(new Color32(255, 255, 255, 255), ScreenAssert.At(shot, points.Item3), 1, "full flash");
    }

    [Fact]
    public void Sprites_draw_by_sorting_layer_and_order_before_distance_and_stay_behind_nearer_solid_meshes()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = FrontCamera();
            // Sprites of 2.56 units. Farther but ordered later: drawn on top of the nearer one.
            var farTop = At<SpriteRenderer>(new Vector3(0, 0, 8), 4f);
            farTop.Sprite = Solid(new Color32(0, 255, 0, 255));
            farTop.SortingOrder = 1;
            // Covers x from -0.28 to 2.28 while the green sprite covers -1.28 to 1.28: x = 0.5
            // lies in both, x = 1.8 in the red one alone.
            var nearBelow = At<SpriteRenderer>(new Vector3(1, 0, 6), 4f);
            nearBelow.Sprite = Solid(new Color32(255, 0, 0, 255));
            // The default layer draws after the ground layer whatever the orders.
            var ground = At<SpriteRenderer>(new Vector3(-3.5f, 0, 4), 4f);
            ground.Sprite = Solid(new Color32(255, 255, 0, 255));
            ground.SortingLayerName = "Ground";
            ground.SortingOrder = 100;
            var onGround = At<SpriteRenderer>(new Vector3(-4f, 0, 9), 4f);
            // Keeps the default layer and order and is farther away than the yellow sprite, so
            // neither distance nor order favours it. They share x from -4.78 to -2.72, which holds
            // the sample at -3.5.
            onGround.Sprite = Solid(new Color32(0, 255, 255, 255));
            // A solid cube in front hides part of a sprite behind it.
            var blocker = At<MeshRenderer>(new Vector3(3.5f, 0, 5), 1f);
            blocker.Mesh = PrimitiveMesh.Cube;
            blocker.SharedMaterial = new Material("Wall") { Color = Color.Blue };
            var behind = At<SpriteRenderer>(new Vector3(3.5f, 0, 7), 4f);
            behind.Sprite = Solid(new Color32(255, 0, 255, 255));
            // A high order counts among sprites but must not beat the depth of a solid mesh. The
            // cube covers x from 3 to 4 and y from -0.5 to 0.5, so (3.5, 0) is hidden and (2.6,
            // 0.8) still shows the sprite.
            behind.SortingOrder = 50;
            return new
            {
                Overlap = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0)),
                RedOnly = camera.WorldToScreenPoint(new Vector3(1.8f, 0, 0)),
                GroundOverlap = camera.WorldToScreenPoint(new Vector3(-3.5f, 0, 0)),
                Blocked = camera.WorldToScreenPoint(new Vector3(3.5f, 0, 0)),
                Unblocked = camera.WorldToScreenPoint(new Vector3(2.6f, 0.8f, 0)),
            };
        });
        var shot = host.Screenshot();

        ScreenAssert.Near(new Color32(0, 255, 0, 255), ScreenAssert.At(shot, points.Overlap), 1, "higher order on top");
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, points.RedOnly), 1, "lower order where uncovered");
        ScreenAssert.Near(new Color32(0, 255, 255, 255), ScreenAssert.At(shot, points.GroundOverlap), 1, "default layer over the ground layer");
        ScreenAssert.Shaded(Color.Blue, ScreenAssert.At(shot, points.Blocked), "nearer cube hides the sprite");
        ScreenAssert.Near(new Color32(255, 0, 255, 255), ScreenAssert.At(shot, points.Unblocked), 1, "sprite beside the cube");
    }

    [Fact]
    public void See_through_meshes_blend_over_what_is_behind_them_and_mirrored_sprites_flip_about_their_pivot()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = FrontCamera();
            var back = At<MeshRenderer>(new Vector3(-2, 0, 8), 3f);
            back.Mesh = PrimitiveMesh.Quad;
            back.SharedMaterial = new Material("Back") { Color = Color.Blue };
            var glass = At<MeshRenderer>(new Vector3(-2, 0, 4), 3f);
            glass.Mesh = PrimitiveMesh.Quad;
            // Same size and centre as the blue quad but nearer; the alpha of 0.5 is what makes it
            // see-through.
            glass.SharedMaterial = new Material("Glass") { Color = new Color(1f, 0f, 0f, 0.5f) };

            var texture = Texture.FromPng("Quarters", TestImages.Quarters(64, new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)))!;
            var mirrored = At<SpriteRenderer>(new Vector3(3, 0, 5), 1f);
            // 0.64 units wide, pivot at its left edge: mirrored, it extends to the left of its position.
            mirrored.Sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0f, 0.5f));
            // Unmirrored, the sprite would cover x from 3 to 3.64; flipped about its pivot it
            // covers 2.36 to 3. Red, the texture's left quarter, then lies next to the pivot, and
            // green ends up farthest left.
            mirrored.FlipX = true;
            return new
            {
                Glass = camera.WorldToScreenPoint(new Vector3(-2, 0, 0)),
                UpperLeftOfMirror = camera.WorldToScreenPoint(new Vector3(3 - 0.48f, 0.16f, 0)),
                UpperRightOfMirror = camera.WorldToScreenPoint(new Vector3(3 - 0.16f, 0.16f, 0)),
                RightOfPivot = camera.WorldToScreenPoint(new Vector3(3 + 0.16f, 0.16f, 0)),
            };
        });
        var shot = host.Screenshot();

        // Half red over the blue quad, both shaded alike: equal parts of each.
        var glass = ScreenAssert.At(shot, points.Glass);
        // Shading makes the exact level unknown, so red and blue are compared with each other; the
        // floor of 60 rules out a black pixel, which would also have equal channels.
        Assert.True(glass.R > 60 && Math.Abs(glass.R - glass.B) <= 3 && glass.G < 3, "blend of red over blue, saw " + glass);
        ScreenAssert.Near(new Color32(0, 255, 0, 255), ScreenAssert.At(shot, points.UpperLeftOfMirror), 1, "mirrored: green quarter on the left");
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, points.UpperRightOfMirror), 1, "mirrored: red quarter on the right");
        ScreenAssert.Near(Backdrop, ScreenAssert.At(shot, points.RightOfPivot), 1, "nothing right of the pivot");
    }

    [Fact]
    public void A_mesh_with_an_additive_program_adds_its_colour_over_what_is_behind_it_and_hides_nothing()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = FrontCamera();
            var back = At<MeshRenderer>(new Vector3(-2, 0, 8), 3f);
            back.Mesh = PrimitiveMesh.Quad;
            // Unlit, so the blue stays at exactly 255 and the sums below can be checked as plain
            // numbers.
            back.SharedMaterial = new Material("Back") { Shader = Shader.Unlit, Color = Color.Blue };
            // Fully opaque colour: only the program says it is see-through.
            var dome = At<MeshRenderer>(new Vector3(-1, 0, 4), 4f);
            dome.Mesh = PrimitiveMesh.Quad;
            // The dome covers x from -3 to 1 and the blue quad -3.5 to -0.5, so x = -2 has both,
            // 0.5 the dome alone and -3.3 the blue quad alone.
            dome.SharedMaterial = new Material("Dome") { Shader = Shader.ParticlesAdditive, Color = new Color(0.4f, 0f, 0f) };
            return new
            {
                OverBack = camera.WorldToScreenPoint(new Vector3(-2, 0, 0)),
                OverBackdrop = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0)),
                BackAlone = camera.WorldToScreenPoint(new Vector3(-3.3f, 1.3f, 0)),
            };
        });
        var shot = host.Screenshot();

        ScreenAssert.Near(new Color32(0, 0, 255, 255), ScreenAssert.At(shot, points.BackAlone), 1, "the quad behind, uncovered");
        // Red gains 0.4 * 255 = 102 and blue stays at 255; ordinary blending with this opaque
        // colour would have left no blue.
        ScreenAssert.Near(new Color32(102, 0, 255, 255), ScreenAssert.At(shot, points.OverBack), 2, "red added over the blue quad");
        // The backdrop's 25.5 plus 102 gives 127.5 in red, about 128, while green and blue keep
        // their 26.
        ScreenAssert.Near(new Color32(128, 26, 26, 255), ScreenAssert.At(shot, points.OverBackdrop), 2, "red added over the backdrop");
    }
}
