using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Documents;

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Marks
{
    None = 0,
    Star = 1,
    Ring = 2,
}

[Serializable]
public sealed class Stats
{
    public int Hp;
    public float Speed;
    [Serialized] string _note = string.Empty;
    public Stats? Next;

    public string Note
    {
        get => _note;
        set => _note = value;
    }
}

[Serializable]
public struct Band
{
    public float Min;
    public float Max;
}

/// <summary>An asset type: a plain class of the game that documents name by location.</summary>
public sealed class TestAsset(string location)
{
    public string Location { get; } = location;
}

/// <summary>One field of every kind a document holds, and a few that it does not.</summary>
public sealed class Kinds : Component
{
    public bool Flag;
    public byte Byte;
    public sbyte SByte;
    public short Short;
    public ushort UShort;
    public int Int;
    public uint UInt;
    public long Long;
    public ulong ULong;
    public float Float;
    public double Double;
    public char Letter;
    public string? Text;
    public Mood Mood;
    public Marks Marks;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Rotation = Quaternion.Identity;
    public Color Color;
    public LayerMask Mask;
    public int[]? Numbers;
    public List<string>? Names;
    public Stats? Stats;
    public Band Band;
    public List<Stats>? StatsList;
    public Vector3[]? Points;
    [Serialized] int _secret;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Kinds? Peer;
    public TestAsset? Icon;
    public TestAsset[]? Icons;

    // Not serialised:
    [NonSerialized] public int Skipped;
    public readonly int Fixed = 7;
    public Action? Callback;
    public Dictionary<string, int> Table = new();
    int _hidden;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    [field: Serialized]
    public int Level { get; set; }

    public int Unmarked { get; set; }
}

/// <summary>Writes what it saw in Awake: its label, its partner's label and its other object's name.</summary>
public sealed class Waker : Component
{
    public string Label = string.Empty;
    public Waker? Partner;
    public SceneObject? Other;
    public List<int>? Values;

    protected override void Awake() =>
        Journal.Write(Label + ".Awake partner=" + (Partner?.Label ?? "null") + " other=" + (Other?.Name ?? "null") + " values=" + (Values is null ? "null" : string.Join(",", Values)));

    protected override void OnEnable() => Journal.Write(Label + ".OnEnable");
}

/// <summary>A transform with a serialised field of its own.</summary>
public sealed class WideTransform : Transform
{
    public float Extra;

    public WideTransform()
    {
    }
}

/// <summary>An asset resolver over a fixed table that records what it was asked and what the scene held then.</summary>
internal sealed class TableResolver : IAssetReferenceResolver
{
    public readonly Dictionary<string, object> Assets = new();
    public readonly List<string> Asked = new();

    public object? Resolve(AssetReference reference, Type fieldType)
    {
        Asked.Add(reference.Location + "/" + reference.Kind);
        Journal.Write("resolve " + reference.Location);
        return Assets.GetValueOrDefault(reference.Location);
    }

    public bool TryGetReference(object asset, out AssetReference reference)
    {
        if (asset is TestAsset a)
        {
            reference = new AssetReference(a.Location, "Test");
            return true;
        }
        reference = default;
        return false;
    }
}

internal static class DocumentFixtures
{
    static DocumentFixtures()
    {
        ComponentRegistry.Register<Kinds>();
        ComponentRegistry.Register<Waker>();
        ComponentRegistry.Register<WideTransform>();
        ComponentRegistry.Register<Probe>();
        ComponentRegistry.Register<OtherProbe>();
    }

    /// <summary>Makes sure the test component types are registered.</summary>
    public static void Register()
    {
    }

    /// <summary>A document of one root object with the given components JSON.</summary>
    public static string OneObject(string components, string extra = "") =>
        "{\"objects\": [{\"id\": 1, \"name\": \"Root\"" + extra + ", \"components\": [" + components + "]}]}";

    public static Document Parse(string json, string name = "Test") => Document.Parse(json, name);

    public static Vector3 Euler(float x, float y, float z) => Rotations.ToEuler(Rotations.Euler(new Vector3(x, y, z)));
}
