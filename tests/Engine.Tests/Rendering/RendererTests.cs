/*
 * Tests which renderers the host offers for drawing, how sorting layers resolve, and how long
 * overlay drawings last. The first two work on components and read the results back directly, with
 * no frame stepped. The overlay test steps frames: a component draws during Update, and a probe
 * backend notes in its Draw call how much the overlay holds at that moment.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RendererTests
{
    /// <summary>
    /// Copies the registry through its indexer, so that each assertion compares a snapshot taken at
    /// that point.
    /// </summary>
    static Renderer[] Registered(EngineHost host)
    {
        var registry = host.Renderers;
        var list = new Renderer[registry.Count];
        for (int i = 0; i < list.Length; i++) list[i] = registry[i];
        return list;
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var test = TestHost.Create();
        var parent = new SceneObject("Parent");
        var cube = new SceneObject("Cube");
        cube.Transform.SetParent(parent.Transform);
        var mesh = cube.AddComponent<MeshRenderer>();
        var sprite = new SceneObject("Item").AddComponent<SpriteRenderer>();
        var gone = new SceneObject("Gone").AddComponent<MeshRenderer>();
        Assert.Equal(3, Registered(test.Host).Length);

        mesh.Enabled = false;
        Assert.DoesNotContain(mesh, Registered(test.Host));
        mesh.Enabled = true;
        // The cube itself stays active; switching off its parent is enough to take its renderer
        // out.
        parent.SetActive(false);
        Assert.DoesNotContain(mesh, Registered(test.Host));
        parent.SetActive(true);
        // No frame is stepped before the check, so the renderer has to leave the registry within
        // the Destroy call.
        Object.Destroy(gone.SceneObject);

        // Compared as sets, because the order in the registry is not part of what is tested.
        Assert.Equal(new HashSet<Renderer> { mesh, sprite }, Registered(test.Host).ToHashSet());
    }

    [Theory]
    [InlineData("Ground", SortingLayer.GroundId, 0)]
    [InlineData("Default", SortingLayer.DefaultId, 1)]
    [InlineData("NoSuchLayer", SortingLayer.DefaultId, 1)]
    [InlineData(null, SortingLayer.DefaultId, 1)]
    public void Sorting_layers_resolve_by_name_and_unknown_names_fall_back_to_default(string? name, int id, int drawPosition)
    {
        using var test = TestHost.Create();
        var renderer = new SceneObject("Item").AddComponent<SpriteRenderer>();
        // Null is passed on purpose, and like an unknown name it must give the default layer
        // without throwing.
        renderer.SortingLayerName = name!;
        Assert.Equal(id, renderer.SortingLayerId);
        Assert.Equal(drawPosition, SortingLayer.GetLayerValueFromId(renderer.SortingLayerId));
        // Reading the name back gives the resolved layer's name, so "NoSuchLayer" is not kept.
        Assert.Equal(SortingLayer.IdToName(id), renderer.SortingLayerName);
    }

    sealed class Writer : Component
    {
        protected override void Update()
        {
            ScreenOverlay.DrawText("FPS:60", new Vector2(10, 700), 24f, Color.White);
            // Null and empty text must add nothing: the expected count per frame is one text, from
            // the first call only.
            ScreenOverlay.DrawText(null, Vector2.Zero, 10f, Color.White);
            ScreenOverlay.DrawText("", Vector2.Zero, 10f, Color.White);
            ScreenOverlay.DrawLine(Vector2.Zero, Vector2.One, Color.Red);
        }
    }

    sealed class OverlayProbe : Engine.Backends.IEngineBackend
    {
        public readonly List<(int Texts, int Lines)> AtDraw = new();
        EngineHost? _host;

        public void Attach(EngineHost host) => _host = host;
        public void PollInput(InputState input) { }

        public void Draw()
        {
            var overlay = _host!.DebugDrawing;
            // A host without an overlay counts as an empty one, so the probe can be drawn in
            // either state.
            AtDraw.Add(overlay is null ? (0, 0) : (overlay.Texts.Length, overlay.ScreenLines.Length));
        }

        public void Detach() { }
    }

    [Fact]
    public void Overlay_text_and_lines_are_drawn_in_their_frame_only()
    {
        var backend = new OverlayProbe();
        // Replaces the headless backend in the options, since the probe has to be attached when
        // the host is built.
        using var test = TestHost.Create(o => o with { Backend = backend });
        var writer = new SceneObject("Writer").AddComponent<Writer>();
        test.StepFrames(2);
        writer.Enabled = false;
        test.Step();

        // The second frame shows (1, 1) and not (2, 2), so drawings do not pile up. The third,
        // with the writer disabled, shows that nothing lingers.
        Assert.Equal([(1, 1), (1, 1), (0, 0)], backend.AtDraw);
    }
}
