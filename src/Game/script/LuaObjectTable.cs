using System.Reflection;

/// <summary>
/// The binding layer's table of .NET objects that scripts hold (one entry per object with a live script value).
/// A destroyed engine object is let go: its entry is pointed at <see cref="Released"/>, so the script value that still
/// names it reads as an empty object (no members, refused as an argument) and the object itself can be collected.
/// The entry leaves the table when the script value is collected.
/// </summary>
internal sealed class LuaObjectTable
{
    // The binding keeps both maps private; they are read once per environment.
    static readonly FieldInfo? ObjectsField = typeof(NLua.ObjectTranslator).GetField("_objects", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? BackMapField = typeof(NLua.ObjectTranslator).GetField("_objectsBackMap", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly PropertyInfo? TranslatorProperty = typeof(NLua.Lua).GetProperty("Translator", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    readonly Dictionary<int, object>? _objects;
    readonly Dictionary<object, int>? _backMap;
    readonly List<int> _dead = new();

    public LuaObjectTable(NLua.Lua lua)
    {
        var translator = TranslatorProperty?.GetValue(lua);
        if (translator is null) return;
        _objects = ObjectsField?.GetValue(translator) as Dictionary<int, object>;
        _backMap = BackMapField?.GetValue(translator) as Dictionary<object, int>;
    }

    /// <summary>What a let-go entry points at.</summary>
    public sealed class Released
    {
        public static readonly Released Instance = new();

        Released() { }

        public override string ToString() => "destroyed";
    }

    /// <summary>False when this binding does not expose its table; nothing is let go then.</summary>
    public bool IsAvailable => _objects is not null && _backMap is not null;

    /// <summary>The objects scripts hold, let-go entries not counted.</summary>
    public int LiveCount
    {
        get
        {
            if (_objects is null) return 0;
            int count = 0;
            foreach (var value in _objects.Values)
                if (value is not Released) count++;
            return count;
        }
    }

    /// <summary>The held objects of type T (tests and diagnostics).</summary>
    public List<T> Held<T>()
    {
        var list = new List<T>();
        if (_objects is null) return list;
        foreach (var value in _objects.Values)
            if (value is T held) list.Add(held);
        return list;
    }

    /// <summary>Lets go of every destroyed engine object; answers how many.</summary>
    public int ReleaseDestroyed()
    {
        if (_objects is null || _backMap is null) return 0;
        _dead.Clear();
        foreach (var (index, value) in _objects)
            if (value is Engine.Object engineObject && !engineObject.IsAlive) _dead.Add(index);
        foreach (int index in _dead)
        {
            _backMap.Remove(_objects[index]);
            _objects[index] = Released.Instance;
        }
        int released = _dead.Count;
        _dead.Clear();
        return released;
    }
}
