using System.Text;
using Orvel;
using Platform.Assets;

/// <summary>The game's handler of kind "PostProcess": a pass asset read by the strict config reader.</summary>
public sealed class PostProcessKind : IAssetKind
{
    public string Name => ContentLocations.PostProcessKind;

    public Type AssetType => typeof(PostProcessSO);

    public object Load(in AssetLoadContext context) => Read(Encoding.UTF8.GetString(context.Bytes.Span), context.Location);

    public static PostProcessSO Read(string text, string location)
    {
        try
        {
            return DataUtility.ReadConfigDocument<PostProcessSO>(text, location);
        }
        catch (RuntimeException e)
        {
            throw new InvalidDataException(e.Message);
        }
    }

    /// <summary>Registers the kind and the passes "$type" may name.</summary>
    public static void Register()
    {
        DataUtility.RegisterTypes(typeof(PostProcessSO), typeof(BloomEffect), typeof(ColorGradingEffect));
        AssetKindRegistry.Register(new PostProcessKind());
    }
}
