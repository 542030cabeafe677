using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Documents;

namespace Velmora.Bench;

/// <summary>
/// Making a 50-object tree with three components on every object: from a template document, and by cloning a
/// live copy of it. Each copy is destroyed again; one frame after a batch clears the lists.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBench
{
    const int Copies = 100;

    /// <summary>A game-style component: plain values and references into its own tree.</summary>
    public sealed class BenchPart : Component
    {
        public float speed;
        public int count;
        public string label = string.Empty;
        public SceneObject? root;
        public BoxCollider? body;
    }

    string _folder = string.Empty;
    EngineHost? _host;
    Document _template = null!;
    SceneObject _live = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-instantiate", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        ComponentRegistry.Register<BenchPart>();
        _template = Document.Parse(Template(50), "Bench/Tree50");
        _live = global::Engine.Object.Instantiate(_template)!;
        _live.Transform.Position = new System.Numerics.Vector3(0, 0, -100);
        _host.StepFrames(3, 1f / 60f);
        if (CountObjects(_live) != 50) throw new InvalidOperationException("The tree must hold 50 objects");
    }

    static int CountObjects(SceneObject obj)
    {
        int count = 1;
        for (int i = 0; i < obj.Transform.ChildCount; i++) count += CountObjects(obj.Transform.GetChild(i).SceneObject);
        return count;
    }

    /// <summary>A root with seven groups of six leaves (50 objects); every object holds a box collider, an audio source and a part.</summary>
    static string Template(int objects)
    {
        int id = 1;
        var groups = new StringBuilder();
        while (id < objects)
        {
            int group = ++id;
            var leaves = new StringBuilder();
            for (int c = 0; c < 6 && id < objects; c++)
            {
                if (c > 0) leaves.Append(',');
                leaves.Append(Node(++id, "Leaf", "[1, 0, 0]", string.Empty));
            }
            if (groups.Length > 0) groups.Append(',');
            groups.Append(Node(group, "Group", "[0, 0, 1]", ", \"children\": [" + leaves + "]"));
        }
        return "{\"objects\": [" + Node(1, "Tree", "[0, 0, 0]", ", \"children\": [" + groups + "]") + "]}";
    }

    static string Node(int id, string name, string position, string children) =>
        "{\"id\": " + id + ", \"name\": \"" + name + id + "\", \"position\": " + position + ", \"components\": ["
        + "{\"type\": \"BoxCollider\", \"fields\": {\"size\": [1, 2, 1]}},"
        + "{\"type\": \"AudioSource\", \"fields\": {\"Volume\": 0.5, \"SpatialBlend\": 1}},"
        + "{\"type\": \"BenchPart\", \"fields\": {\"speed\": 2.5, \"count\": " + id + ", \"label\": \"part" + id + "\","
        + " \"root\": {\"ref\": 1}, \"body\": {\"ref\": " + id + ", \"component\": \"BoxCollider\"}}}]"
        + children + "}";

    /// <summary><c>Object.Instantiate(Document)</c>: build the tree, set every field, resolve references, wake it.</summary>
    [Benchmark(OperationsPerInvoke = Copies)]
    public int InstantiateDocument()
    {
        int children = 0;
        for (int i = 0; i < Copies; i++)
        {
            var copy = global::Engine.Object.Instantiate(_template)!;
            children += copy.Transform.ChildCount;
            global::Engine.Object.Destroy(copy);
        }
        _host!.Step(1f / 60f);
        return children;
    }

    /// <summary><c>Object.Instantiate(original)</c> of the live tree: its current values copied, references remapped into the copy.</summary>
    [Benchmark(OperationsPerInvoke = Copies)]
    public int CloneLiveTree()
    {
        int children = 0;
        for (int i = 0; i < Copies; i++)
        {
            var copy = global::Engine.Object.Instantiate(_live)!;
            children += copy.Transform.ChildCount;
            global::Engine.Object.Destroy(copy);
        }
        _host!.Step(1f / 60f);
        return children;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
