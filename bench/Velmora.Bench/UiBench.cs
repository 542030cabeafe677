using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Velmora.Bench;

/// <summary>
/// A canvas of 2,000 elements: 20 panels under a vertical layout, each a grid of 99 cells with an image, every
/// tenth cell also a button, plus the panels' own images. Measures the UI's per-frame work: the layout step (root
/// fitting and every layout group) and a pointer raycast, in the steady state and with every cell moved; and a
/// whole headless frame with the mouse hovering across the cells.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    const int Panels = 20;
    const int CellsPerPanel = 99;

    readonly List<RaycastResult> _hits = new();
    readonly List<GridLayoutGroup> _grids = new();
    EngineHost? _host;
    EventSystem? _eventSystem;
    string _folder = string.Empty;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        _eventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();

        var list = Element("List", canvas.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero);
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;
        int elements = 1;
        for (int p = 0; p < Panels; p++)
        {
            var panel = Element("Panel" + p, list, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 54));
            panel.SceneObject.AddComponent<Image>();
            var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(18, 18);
            _grids.Add(grid);
            elements++;
            for (int c = 0; c < CellsPerPanel; c++)
            {
                var cell = Element("Cell", panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 10));
                cell.SceneObject.AddComponent<Image>();
                if (c % 10 == 0) cell.SceneObject.AddComponent<Button>();
                elements++;
            }
        }
        if (elements < 2000) throw new InvalidOperationException("The bench canvas has only " + elements + " elements.");
        _host.StepFrames(10, 1f / 60f);
        for (int i = 0; i < 200; i++) LayoutAndRaycast();
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetFields(anchorMin, anchorMax, Vector2.Zero, size, new Vector2(0.5f));
        return rect;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The layout step with nothing moved, then a raycast through the busiest part of the canvas.</summary>
    [Benchmark]
    public int LayoutAndRaycast()
    {
        _host!.Canvases.RunPhase(FramePhase.EngineUpdate);
        _frame++;
        _eventSystem!.RaycastAll(new Vector2(100 + (_frame % 200) * 4, 540), _hits);
        return _hits.Count;
    }

    /// <summary>The layout step after every grid's spacing changed (all 1,980 cells move), then a raycast.</summary>
    [Benchmark]
    public int RelayoutAndRaycast()
    {
        _frame++;
        var spacing = new Vector2(_frame % 2, 0);
        foreach (var grid in _grids) grid.Spacing = spacing;
        return LayoutAndRaycast();
    }

    /// <summary>A whole headless frame: the mouse moves across the cells (raycast, enter and exit events), then the layout step.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        ((global::Engine.Backends.Headless.HeadlessBackend)_host!.Backend).MoveMouse(new Vector2(100 + (_frame % 200) * 8, 300 + (_frame % 7) * 60));
        _host.Step(1f / 60f);
    }
}
