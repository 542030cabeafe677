namespace Engine;

/// <summary>A template or scene document that cannot be read: bad JSON, an unknown component type or field, a bad value.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string documentName, string message, Exception? inner = null) : base(message, inner)
    {
        DocumentName = documentName;
    }

    public string DocumentName { get; }
}
