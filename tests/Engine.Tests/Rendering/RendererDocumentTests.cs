/*
 * Builds an object with two renderers from a JSON document, clones it, and checks that the
 * original and the clone carry the same values. Asset references in the document are looked up by
 * path through the resolver, so the table is filled and installed before anything is instantiated.
 * The host lives for the whole test and is disposed by xUnit through Dispose.
 */
using Engine.Mathematics;
using Engine.Tests.Documents;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RendererDocumentTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();
    readonly TableResolver _resolver = new();

    public void Dispose() => _host.Dispose();

    const string Template = """
        {"objects": [{"name": "Item", "layer": "Ground", "components": [
          {"type": "MeshRenderer", "fields": {"Mesh": "Capsule", "SortingOrder": 7, "SortingLayerId": 1,
            "SharedMaterial": {"asset": "Materials/Red", "kind": "Material"}}},
          {"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "Items/Coin", "kind": "Sprite"}, "Color": "#ff000080", "FlipX": true}}]}]}
        """;

    [Fact]
    public void Renderers_come_from_documents_with_their_mesh_material_sprite_and_sorting_and_copy_alike()
    {
        var material = new Material("Red") { Color = Color.Red };
        var coin = Sprite.Create(Texture.FromPng("Coin", ResourceTests.PngHeaderOf(32, 32))!);
        _resolver.Assets["Materials/Red"] = material;
        _resolver.Assets["Items/Coin"] = coin;
        AssetReferences.Resolver = _resolver;

        var item = Object.Instantiate(Document.Parse(Template, "Item"))!;
        var copy = Object.Instantiate(item)!;

        foreach (var node in new[] { item, copy })
        {
            var mesh = node.GetComponent<MeshRenderer>()!;
            Assert.Equal(PrimitiveMesh.Capsule, mesh.Mesh);
            Assert.Equal(7, mesh.SortingOrder);
            Assert.Equal("Ground", mesh.SortingLayerName);
            // Assert.Same requires the clone to share the material instance and not own a
            // duplicate.
            Assert.Same(material, mesh.SharedMaterial);
            var sprite = node.GetComponent<SpriteRenderer>()!;
            Assert.Same(coin, sprite.Sprite);
            // The last two hex digits are alpha: 0x80 is 128, so 128 / 255, about 0.5.
            Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), sprite.Color);
            Assert.True(sprite.FlipX);
            Assert.False(sprite.FlipY);
            // The document gives this renderer no sorting layer, and the object's own layer
            // "Ground" must not be taken for one.
            Assert.Equal(SortingLayer.DefaultId, sprite.SortingLayerId);
        }
        // Two objects with two renderers each: the clone's renderers register as well.
        Assert.Equal(4, _host.Host.Renderers.Count);
    }
}
