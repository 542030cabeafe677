using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ConstrainedExecution;

/// <summary>
/// Copies an object graph field by field into a new, independent graph. Shared references and cycles are kept,
/// texts, types and values without references inside are taken as they are, and dictionaries and hash sets are
/// refilled once every other object is complete, so their keys hash as the copies. Delegates, pointers, handles,
/// threads, streams and scene objects or components (which belong to the running host) cannot be copied.
/// </summary>
internal sealed class ObjectGraphCopy
{
    const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object Original, object Copy)> _toFill = new();
    readonly List<(object Copy, List<(object? Key, object? Value)> Entries)> _hashed = new();
    readonly Dictionary<Type, bool> _plain = new();

    private ObjectGraphCopy()
    {
    }

    /// <summary>The copy of root's graph; NotSupportedException when the graph holds an object that cannot be copied.</summary>
    public static object Copy(object root)
    {
        var graph = new ObjectGraphCopy();
        object copy = graph.CopyValue(root)!;
        while (graph._toFill.TryDequeue(out var next)) graph.Fill(next.Original, next.Copy);
        // Inner collections were met last; filling them first lets an outer set hash keys that hold them.
        for (int i = graph._hashed.Count - 1; i >= 0; i--) Refill(graph._hashed[i].Copy, graph._hashed[i].Entries);
        return copy;
    }

    object? CopyValue(object? value)
    {
        if (value is null) return null;
        Type type = value.GetType();
        if (IsPlain(type) || value is Type) return value;
        if (_copies.TryGetValue(value, out object? known)) return known;
        if (value is Delegate or Pointer or Engine.Object or MarshalByRefObject or CriticalFinalizerObject)
        {
            throw new NotSupportedException("Type '" + type.FullName + "' cannot be copied.");
        }
        if (type.IsValueType) return CopyStruct(value, type);

        if (value is Array array)
        {
            var lengths = new int[array.Rank];
            for (int d = 0; d < lengths.Length; d++) lengths[d] = array.GetLength(d);
            var arrayCopy = Array.CreateInstance(type.GetElementType()!, lengths);
            _copies.Add(value, arrayCopy);
            _toFill.Enqueue((value, arrayCopy));
            return arrayCopy;
        }
        if (IsHashed(type))
        {
            object comparer = type.GetProperty("Comparer")!.GetValue(value)!;
            object collection = Activator.CreateInstance(type, comparer)!;
            _copies.Add(value, collection);
            var entries = new List<(object?, object?)>();
            if (value is IDictionary dictionary)
            {
                foreach (DictionaryEntry entry in dictionary) entries.Add((CopyValue(entry.Key), CopyValue(entry.Value)));
            }
            else
            {
                foreach (object? item in (IEnumerable)value) entries.Add((CopyValue(item), null));
            }
            _hashed.Add((collection, entries));
            return collection;
        }
        object shell = RuntimeHelpers.GetUninitializedObject(type);
        _copies.Add(value, shell);
        _toFill.Enqueue((value, shell));
        return shell;
    }

    // A boxed struct is filled at once: its value is copied into whatever holds it.
    object CopyStruct(object value, Type type)
    {
        object box = RuntimeHelpers.GetUninitializedObject(type);
        CopyFields(value, box, type);
        return box;
    }

    void Fill(object original, object copy)
    {
        if (original is Array array)
        {
            var target = (Array)copy;
            if (IsPlain(array.GetType().GetElementType()!))
            {
                Array.Copy(array, target, array.Length);
                return;
            }
            var index = new int[array.Rank];
            for (int n = 0; n < array.Length; n++)
            {
                int rest = n;
                for (int d = array.Rank - 1; d >= 0; d--)
                {
                    int length = array.GetLength(d);
                    index[d] = array.GetLowerBound(d) + rest % length;
                    rest /= length;
                }
                target.SetValue(CopyValue(array.GetValue(index)), index);
            }
            return;
        }
        CopyFields(original, copy, original.GetType());
    }

    void CopyFields(object original, object copy, Type type)
    {
        for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (FieldInfo field in level.GetFields(DeclaredFields))
            {
                field.SetValue(copy, CopyValue(field.GetValue(original)));
            }
        }
    }

    static void Refill(object collection, List<(object? Key, object? Value)> entries)
    {
        if (collection is IDictionary dictionary)
        {
            foreach (var (key, value) in entries) dictionary.Add(key!, value);
            return;
        }
        MethodInfo add = collection.GetType().GetMethod("Add")!;
        var argument = new object?[1];
        foreach (var (key, _) in entries)
        {
            argument[0] = key;
            add.Invoke(collection, argument);
        }
    }

    static bool IsHashed(Type type)
    {
        if (!type.IsGenericType) return false;
        Type definition = type.GetGenericTypeDefinition();
        return definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>);
    }

    // Texts and values with no reference inside them need no copy.
    bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsPointer) return true;
        if (!type.IsValueType) return false;
        if (_plain.TryGetValue(type, out bool plain)) return plain;
        _plain[type] = false;
        plain = true;
        foreach (FieldInfo field in type.GetFields(DeclaredFields))
        {
            if (!IsPlain(field.FieldType))
            {
                plain = false;
                break;
            }
        }
        _plain[type] = plain;
        return plain;
    }
}
