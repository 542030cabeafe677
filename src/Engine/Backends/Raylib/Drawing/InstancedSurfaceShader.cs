using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

using Shader = Raylib_cs.Shader;

/// <summary>
/// The surface shader for many copies of one mesh in one call: each copy brings its model-view-projection and
/// normal matrices, colour and flash (colour and amount) as per-instance attributes; lit or unlit is a uniform of the call.
/// </summary>
internal sealed unsafe class InstancedSurfaceShader : IDisposable
{
    /// <summary>First attribute location of the per-instance data, above the ones meshes use.</summary>
    public const int FirstInstanceLocation = 8;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceClip;
        layout(location = 12) in vec4 instanceNormalX;
        layout(location = 13) in vec4 instanceNormalY;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceFlash;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFlash;
        void main()
        {
            // images are stored top row first
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            // the normal matrix's third column rides in the w of the two before it and of the colour
            vec3 nz = vec3(instanceNormalX.w, instanceNormalY.w, instanceColor.w);
            fragNormal = mat3(instanceNormalX.xyz, instanceNormalY.xyz, nz) * vertexNormal;
            fragColor = vec4(instanceColor.rgb, 1.0);
            fragFlash = instanceFlash;
            gl_Position = instanceClip * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragFlash;
        uniform sampler2D texture0;
        uniform float lit;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            float shade = mix(1.0, 0.55 + 0.45 * diffuse, lit);
            vec3 rgb = mix(colour.rgb * shade, fragFlash.rgb, clamp(fragFlash.a, 0.0, 1.0));
            finalColor = vec4(rgb, 1.0);
        }
        """;

    readonly int _lit;
    float _lastLit = float.NaN;

    public InstancedSurfaceShader(Vector3 sunDirection)
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The instanced surface shader did not compile.");
        _lit = RL.GetShaderLocation(Shader, "lit");
        RL.SetShaderValue(Shader, RL.GetShaderLocation(Shader, "sunDirection"), sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, RL.GetShaderLocation(Shader, "texture0"), 0, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    /// <summary>Binds the program.</summary>
    public void Begin() => Rlgl.EnableShader(Shader.Id);

    public void SetLit(bool lit)
    {
        float value = lit ? 1f : 0f;
        if (value == _lastLit) return;
        _lastLit = value;
        Rlgl.SetUniform(_lit, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
