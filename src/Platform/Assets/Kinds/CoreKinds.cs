using System.Numerics;
using System.Text;
using Engine;

namespace Platform.Assets;

/// <summary>Text, Lua and data files: a <see cref="TextAsset"/> over a copy of the stored bytes.</summary>
internal sealed class TextKind : IAssetKind
{
    public string Name => AssetKindRegistry.Text;

    public Type AssetType => typeof(TextAsset);

    public object Load(in AssetLoadContext context) => new TextAsset(AssetName.Of(context.Location), context.Bytes.ToArray());
}

/// <summary>A PNG image as a sprite over the whole texture; the size comes from the header, pixels are decoded by the window backend.</summary>
internal sealed class SpriteKind : IAssetKind
{
    public string Name => AssetKindRegistry.Sprite;

    public Type AssetType => typeof(Sprite);

    public object Load(in AssetLoadContext context)
    {
        var bytes = context.Bytes.Span;
        if (!PngHeader.TryReadSize(bytes, out _, out _)) throw new InvalidDataException("not a PNG image");
        var texture = Texture.FromPng(AssetName.Of(context.Location), bytes.ToArray()) ?? throw new InvalidDataException("not a PNG image");
        return Sprite.Create(texture);
    }
}

/// <summary>A TrueType font.</summary>
internal sealed class FontKind : IAssetKind
{
    public string Name => AssetKindRegistry.Font;

    public Type AssetType => typeof(Font);

    public object Load(in AssetLoadContext context) =>
        Font.FromTrueType(AssetName.Of(context.Location), context.Bytes.ToArray()) ?? throw new InvalidDataException("not a TrueType font");
}

/// <summary>An object template document; instances are made by the engine's document instantiation.</summary>
internal sealed class TemplateKind : IAssetKind, IInstantiableKind
{
    public string Name => AssetKindRegistry.Template;

    public Type AssetType => typeof(Document);

    public object Load(in AssetLoadContext context)
    {
        try
        {
            var document = Document.Parse(Encoding.UTF8.GetString(context.Bytes.Span), context.Location);
            if (document.RootCount != 1) throw new InvalidDataException("a template has one root object, not " + document.RootCount);
            return document;
        }
        catch (DocumentException e)
        {
            throw new InvalidDataException(e.Message);
        }
    }

    public SceneObject? Instantiate(object template, Vector3 position, Quaternion rotation, Transform? parent) =>
        Engine.Object.Instantiate((Document)template, position, rotation, parent);
}

/// <summary>A scene document; scenes load through the engine's scene loads, which the package serves as a scene source.</summary>
internal sealed class SceneKind : IAssetKind
{
    public string Name => AssetKindRegistry.Scene;

    public Type AssetType => typeof(Document);

    public object Load(in AssetLoadContext context)
    {
        try
        {
            return Document.Parse(Encoding.UTF8.GetString(context.Bytes.Span), context.Location);
        }
        catch (DocumentException e)
        {
            throw new InvalidDataException(e.Message);
        }
    }
}
