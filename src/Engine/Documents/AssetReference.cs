namespace Engine;

/// <summary>An asset named by a document: its location in the asset package and its kind (e.g. "Sprite", "Template").</summary>
public readonly record struct AssetReference(string Location, string Kind)
{
    public override string ToString() => "'" + Location + "' (" + Kind + ")";
}
