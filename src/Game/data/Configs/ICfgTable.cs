using System.Text.Json;

/// <summary>A config table document; it holds data once its "Data" member has been read.</summary>
internal interface ICfgTable
{
    bool HasData { get; }
}

/// <summary>A config table with its own generated reader.</summary>
internal interface ICfgTable<TSelf> : ICfgTable where TSelf : class, ICfgTable<TSelf>
{
    /// <summary>
    /// Reads the document's root value, the reader standing on it: null for a JSON null, otherwise the table
    /// (its "Data" still null when the document has none). A token of the wrong kind raises a JSON error.
    /// </summary>
    static abstract TSelf? Read(ref Utf8JsonReader reader);
}
