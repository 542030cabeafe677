namespace Platform.Assets;

/// <summary>A scene's path grid file as an <see cref="AStarMapDataSO"/>.</summary>
public sealed class PathGridKind : IAssetKind
{
    public string Name => AssetKindRegistry.PathGrid;

    public Type AssetType => typeof(AStarMapDataSO);

    public object Load(in AssetLoadContext context)
    {
        var grid = PathGridFile.Read(context.Bytes.Span, context.Location);
        grid.Name = AssetName.Of(context.Location);
        return grid;
    }
}
