using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

using Shader = Raylib_cs.Shader;

/// <summary>
/// The one shader every mesh and sprite is drawn with: texture times colour, optionally lit by a fixed sun
/// (ambient plus diffuse), then blended toward a flash colour. The sprite rect selects part of the texture.
/// </summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec2 uv = uvRect.xy + vertexTexCoord * uvRect.zw;
            // images are stored top row first
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 flashColor;
        uniform float flashAmount;
        uniform float lit;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            float shade = mix(1.0, 0.55 + 0.45 * diffuse, lit);
            vec3 rgb = mix(colour.rgb * shade, flashColor.rgb, clamp(flashAmount, 0.0, 1.0));
            finalColor = vec4(rgb, colour.a);
        }
        """;

    /// <summary>Direction the sunlight travels, in the game's world frame: down, a little right and forward.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f));

    readonly int _uvRect;
    readonly int _flashColor;
    readonly int _flashAmount;
    readonly int _lit;
    readonly int _sunDirection;
    Vector4 _lastUvRect = new(float.NaN);
    Vector4 _lastFlashColor = new(float.NaN);
    float _lastFlashAmount = float.NaN;
    float _lastLit = float.NaN;

    public SurfaceShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile.");
        _uvRect = RL.GetShaderLocation(Shader, "uvRect");
        _flashColor = RL.GetShaderLocation(Shader, "flashColor");
        _flashAmount = RL.GetShaderLocation(Shader, "flashAmount");
        _lit = RL.GetShaderLocation(Shader, "lit");
        _sunDirection = RL.GetShaderLocation(Shader, "sunDirection");
        RL.SetShaderValue(Shader, _sunDirection, SunDirection, ShaderUniformDataType.Vec3);
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material handed to DrawMesh; its diffuse map carries the colour and texture of each draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Sets what the next draw uses.</summary>
    public void Set(Texture2D texture, RColor colour, Vector4 uvRect, Vector4 flashColour, float flashAmount, bool lit)
    {
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = colour;
        if (uvRect != _lastUvRect)
        {
            _lastUvRect = uvRect;
            RL.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
        }
        if (flashColour != _lastFlashColor)
        {
            _lastFlashColor = flashColour;
            RL.SetShaderValue(Shader, _flashColor, flashColour, ShaderUniformDataType.Vec4);
        }
        if (flashAmount != _lastFlashAmount)
        {
            _lastFlashAmount = flashAmount;
            RL.SetShaderValue(Shader, _flashAmount, flashAmount, ShaderUniformDataType.Float);
        }
        float litValue = lit ? 1f : 0f;
        if (litValue != _lastLit)
        {
            _lastLit = litValue;
            RL.SetShaderValue(Shader, _lit, litValue, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        // Unloading the material frees its maps and the textures in them, which belong to the texture cache.
        Material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        RL.UnloadMaterial(Material);
        RL.UnloadShader(Shader);
    }
}
