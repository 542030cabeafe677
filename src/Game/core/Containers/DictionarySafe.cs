using System.Diagnostics.CodeAnalysis;

/// <summary>A dictionary whose indexer reads a missing key as the default value.</summary>
public class DictionarySafe<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public new TValue this[TKey key]
    {
        [return: MaybeNull]
        get => TryGetValue(key, out var value) ? value : default!;
        set => base[key] = value;
    }
}
