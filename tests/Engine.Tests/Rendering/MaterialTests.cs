/*
 * Checks how materials hold values and how renderers share, copy or override them. A renderer
 * starts out on a shared material and gets its own copy when Material is read, while property
 * blocks pass values in and out of a renderer by copy. The remaining tests cover access by name
 * and by id, copying a material, and loading a material document that names an unknown shader.
 */
using Engine.Mathematics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_own_material_copies_the_shared_one_once()
    {
        using var test = TestHost.Create();
        var shared = new Material("Body") { Color = Color.Red };
        var first = new SceneObject("A").AddComponent<MeshRenderer>();
        var second = new SceneObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // This read is what makes the copy. The renderer then keeps it, so both Material and
        // SharedMaterial return the copy from here on, while the second renderer stays on the
        // original.
        var own = first.Material!;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal("Body (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, second.SharedMaterial);

        // Assigning a shared material drops the renderer's own copy, so the next read of Material
        // makes a new one.
        first.SharedMaterial = shared;
        Assert.NotSame(own, first.Material);
    }

    [Fact]
    public void Material_values_read_back_by_name_or_id_and_unset_ones_are_neutral()
    {
        var texture = Texture.FromPng("Skin", ResourceTests.PngHeaderOf(2, 2));
        var material = new Material();
        // White is only the answer for an unset colour. Nothing is stored by reading it, as
        // HasProperty shows below.
        Assert.Equal(Color.White, material.Color);
        Assert.Null(material.MainTexture);
        Assert.Equal(0f, material.GetFloat(ShaderProperty.FlashAmountName));
        Assert.False(material.HasProperty("_Color"));

        // The colour is set by name and read by id, and the float the other way round, so both
        // forms must lead to the same entry.
        material.SetColor("_Color", Color.Green);
        material.SetFloat(ShaderProperty.FlashAmount, 0.5f);
        material.MainTexture = texture;

        Assert.Equal(Color.Green, material.GetColor(ShaderProperty.Color));
        Assert.Equal(0.5f, material.GetFloat("_FlashAmount"));
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.True(material.HasProperty("_Color"));

        // The copy takes the values as they are now, so it stays green when the source turns
        // black. The texture is carried over as the same object.
        var copy = new Material(material);
        material.Color = Color.Black;
        Assert.Equal(Color.Green, copy.Color);
        Assert.Same(texture, copy.MainTexture);
    }

    [Fact]
    public void Property_blocks_are_copied_in_and_out_of_a_renderer()
    {
        using var test = TestHost.Create();
        var renderer = new SceneObject("Enemy").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);

        block.SetColor(ShaderProperty.FlashColor, Color.White);
        block.SetFloat(ShaderProperty.FlashAmount, 1f);
        renderer.SetPropertyBlock(block);
        // Changed after the block was handed over. The renderer must still give 1 below, which
        // shows that it holds a copy.
        block.SetFloat(ShaderProperty.FlashAmount, 0.25f);

        var read = new MaterialPropertyBlock();
        // A value the renderer does not have. It must be gone after the read, because
        // GetPropertyBlock replaces the contents of the target and does not merge into them.
        read.SetColor("_Other", Color.Red);
        renderer.GetPropertyBlock(read);
        Assert.True(renderer.HasPropertyBlock);
        Assert.Equal(1f, read.GetFloat(ShaderProperty.FlashAmount));
        Assert.Equal(Color.White, read.GetColor(ShaderProperty.FlashColor));
        Assert.False(read.HasProperty("_Other"));

        // Null removes the block altogether, which HasPropertyBlock reports.
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void An_unknown_shader_logs_one_error_and_draws_as_standard()
    {
        using var log = new LogCapture();
        // An unknown shader does not abort the read: the colour is still applied and the standard
        // shader stands in. The second argument is the path that opens the error, followed by the
        // place in the JSON.
        var material = MaterialDocument.Read("{\"shader\": \"Toon\", \"colors\": {\"_Color\": \"#FF0000\"}}", "Materials/Odd");
        Assert.Same(Shader.Standard, material.Shader);
        Assert.Equal(Color.Red, material.Color);
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.StartsWith("Materials/Odd: $.shader: no shader Toon", error);
    }
}
