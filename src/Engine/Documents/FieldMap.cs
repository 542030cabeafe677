using System.Collections.Concurrent;
using System.Reflection;
using Engine.Documents.Values;

namespace Engine.Documents;

/// <summary>One serialised field: its name in documents, the field and the codec of its kind.</summary>
internal sealed class FieldSlot
{
    internal FieldSlot(FieldInfo field, ValueCodec codec)
    {
        Field = field;
        Codec = codec;
        Name = NameOf(field);
    }

    /// <summary>
    /// The field's name in documents: the name given to [Serialized], else the field's own name (a property's
    /// backing field marked with [field: Serialized] goes by the property's name).
    /// </summary>
    internal string Name { get; }

    /// <summary>The field's own name where it differs from <see cref="Name"/>: still read, never written.</summary>
    internal string? OldName
    {
        get
        {
            string own = OwnNameOf(Field);
            return own == Name ? null : own;
        }
    }
    internal FieldInfo Field { get; }
    internal ValueCodec Codec { get; }

    static string NameOf(FieldInfo field)
    {
        if (field.GetCustomAttribute<SerializedAttribute>(true)?.Name is { Length: > 0 } given) return given;
        return OwnNameOf(field);
    }

    static string OwnNameOf(FieldInfo field)
    {
        string name = field.Name;
        const string BackingSuffix = ">k__BackingField";
        return name.StartsWith('<') && name.EndsWith(BackingSuffix, StringComparison.Ordinal) ? name[1..^BackingSuffix.Length] : name;
    }
}

/// <summary>
/// The serialised fields of a component or plain serialisable type, found once per type: public instance fields
/// and fields marked [Serialized], not readonly, not [NonSerialized], of a kind a document can hold;
/// a component's fields come from its own class and its bases up to <see cref="Component"/>.
/// </summary>
internal sealed class FieldMap
{
    static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();

    readonly Dictionary<string, FieldSlot> _byName;

    FieldMap(Type type, FieldSlot[] slots)
    {
        Type = type;
        Slots = slots;
        _byName = new Dictionary<string, FieldSlot>(slots.Length, StringComparer.Ordinal);
        foreach (var slot in slots) _byName.TryAdd(slot.Name, slot);
        foreach (var slot in slots)
        {
            if (slot.OldName is { } old) _byName.TryAdd(old, slot);
        }
    }

    internal Type Type { get; }

    /// <summary>Base-class fields first, then each class's fields in declaration order.</summary>
    internal FieldSlot[] Slots { get; }

    internal static FieldMap For(Type type) => Cache.GetOrAdd(type, static t => Build(t));

    internal FieldSlot? Find(string name) => _byName.GetValueOrDefault(name);

    static FieldMap Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Engine.Object) && t != typeof(Transform); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var slots = new List<FieldSlot>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // A derived field hides a base field of the same name.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var field in chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialised(field)) continue;
                var codec = ValueCodecs.For(field.FieldType);
                if (codec is null) continue;
                var slot = new FieldSlot(field, codec);
                if (names.Add(slot.Name)) slots.Add(slot);
            }
        }
        slots.Sort((a, b) =>
        {
            int byClass = chain.IndexOf(a.Field.DeclaringType!).CompareTo(chain.IndexOf(b.Field.DeclaringType!));
            return byClass != 0 ? byClass : a.Field.MetadataToken.CompareTo(b.Field.MetadataToken);
        });
        return new FieldMap(type, slots.ToArray());
    }

    static bool IsSerialised(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute), true);
    }
}
