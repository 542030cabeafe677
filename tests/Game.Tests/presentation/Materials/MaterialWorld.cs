using System.Buffers.Binary;
using Engine;
using Platform.Assets;

namespace Game.Tests.Presentation.Materials;

/// <summary>The asset manager on a loose content folder holding the hit-flash material and named materials under "Materials/".</summary>
internal sealed class MaterialWorld : IDisposable
{
    public const string FlashJson = """{ "shader": "Unlit", "colors": { "_Color": "#FFFFFFFF", "_FlashColor": "#FFFFFFFF" }, "floats": { "_FlashAmount": 0.85 } }""";

    public MaterialWorld(bool withFlash = true, params string[] materials)
    {
        MaterialMgr.ForgetForTests();
        Assets = new Data.Assets.GameAssetWorld();
        if (withFlash) Assets.Write(MaterialController.FlashWhitePath + ".json", FlashJson);
        foreach (var name in materials) Assets.Write("Materials/" + name + ".json", """{ "shader": "Standard", "colors": { "_Color": "#102030FF" } }""");
        Assets.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public Data.Assets.GameAssetWorld Assets { get; }

    public void Frame() => Assets.Frame();

    /// <summary>A texture from a PNG header of 2 x 2 pixels (the pixels are not read here).</summary>
    public static Texture Texture(string name)
    {
        var data = new byte[40];
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 13);
        "IHDR"u8.CopyTo(data.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), 2);
        return Engine.Texture.FromPng(name, data)!;
    }

    public void Dispose()
    {
        MaterialMgr.ForgetForTests();
        Assets.Dispose();
    }
}
