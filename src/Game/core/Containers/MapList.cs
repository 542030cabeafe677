using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A dictionary that also keeps its keys and values in insertion order, for lookup by key and stable walks by
/// index. Removal keeps the order of the rest; replacing a value keeps its key's place.
/// </summary>
public sealed class MapList<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_map;
    private readonly List<TValue> m_list;
    private readonly List<TKey> m_keyList;

    public MapList()
    {
        m_map = new Dictionary<TKey, TValue>();
        m_list = new List<TValue>();
        m_keyList = new List<TKey>();
    }

    public MapList(int capacity)
    {
        capacity = Math.Max(0, capacity);
        m_map = new Dictionary<TKey, TValue>(capacity);
        m_list = new List<TValue>(capacity);
        m_keyList = new List<TKey>(capacity);
    }

    public int Count => m_keyList.Count;

    /// <summary>The keys in insertion order: the live list, for reading.</summary>
    public List<TKey> Keys => m_keyList;

    /// <summary>The key's value (the default value for a missing key); setting adds a missing key at the end.</summary>
    public TValue this[TKey indexKey]
    {
        [return: MaybeNull]
        get => m_map.TryGetValue(indexKey, out var value) ? value : default!;
        set
        {
            if (!m_map.ContainsKey(indexKey))
            {
                Add(indexKey, value);
                return;
            }
            m_map[indexKey] = value;
            m_list[m_keyList.IndexOf(indexKey)] = value;
        }
    }

    /// <summary>Appends the pair; false and no change when the key is present.</summary>
    public bool Add(TKey key, TValue value)
    {
        if (!m_map.TryAdd(key, value)) return false;
        m_keyList.Add(key);
        m_list.Add(value);
        return true;
    }

    public bool Remove(TKey key)
    {
        if (!m_map.Remove(key)) return false;
        int index = m_keyList.IndexOf(key);
        m_keyList.RemoveAt(index);
        m_list.RemoveAt(index);
        return true;
    }

    public bool ContainsKey(TKey key) => m_map.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_map.TryGetValue(key, out value);

    public void Clear()
    {
        m_map.Clear();
        m_list.Clear();
        m_keyList.Clear();
    }

    /// <summary>The values in insertion order: the live list, for reading.</summary>
    public List<TValue> AsList() => m_list;

    /// <summary>The live dictionary, for reading.</summary>
    public Dictionary<TKey, TValue> AsDictionary() => m_map;

    public TValue[] ToArray() => m_list.ToArray();
}
