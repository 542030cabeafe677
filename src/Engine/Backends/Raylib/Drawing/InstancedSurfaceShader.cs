using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

using Shader = Raylib_cs.Shader;

/// <summary>
/// The surface shader for many copies of one mesh in one call: each copy brings its model-view-projection and
/// normal matrices, colour and flash (colour and amount) as per-instance attributes; lit or unlit and the opacity of a
/// see-through group are uniforms of the call.
/// Two programs: one samples the group's texture, the other (for raylib's white texture) samples none.
/// </summary>
internal sealed unsafe class InstancedSurfaceShader : IDisposable
{
    /// <summary>First attribute location of the per-instance data, above the ones meshes use.</summary>
    public const int FirstInstanceLocation = 8;

    // TEXTURED selects the program for textured groups; without it the texture stage and its coordinates are left
    // out, which draws the same as raylib's white texture at less cost per vertex and per pixel.
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceClip;
        layout(location = 12) in vec4 instanceNormalX;
        layout(location = 13) in vec4 instanceNormalY;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceFlash;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFlash;
        void main()
        {
        #ifdef TEXTURED
            // images are stored top row first
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
        #endif
            // the normal matrix's third column rides in the w of the two before it and of the colour
            vec3 nz = vec3(instanceNormalX.w, instanceNormalY.w, instanceColor.w);
            fragNormal = mat3(instanceNormalX.xyz, instanceNormalY.xyz, nz) * vertexNormal;
            fragColor = vec4(instanceColor.rgb, 1.0);
            fragFlash = instanceFlash;
            gl_Position = instanceClip * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragFlash;
        uniform float lit;
        uniform float opacity;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 colour = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 colour = fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            float shade = mix(1.0, 0.55 + 0.45 * diffuse, lit);
            vec3 rgb = mix(colour.rgb * shade, fragFlash.rgb, clamp(fragFlash.a, 0.0, 1.0));
            // opaque groups (opacity 1) write alpha 1 whatever the texture's; see-through ones the texel's times their own
            finalColor = vec4(rgb, opacity < 1.0 ? colour.a * opacity : 1.0);
        }
        """;

    readonly Program _textured;
    readonly Program _plain;
    Program _current;

    public InstancedSurfaceShader(Vector3 sunDirection)
    {
        _textured = new Program(true, sunDirection);
        _plain = new Program(false, sunDirection);
        _current = _textured;
    }

    /// <summary>The textured program.</summary>
    public Shader Shader => _textured.Shader;

    /// <summary>Binds the program for a group: the plain one for raylib's white texture.</summary>
    public void Begin(bool textured)
    {
        _current = textured ? _textured : _plain;
        Rlgl.EnableShader(_current.Shader.Id);
    }

    public void SetLit(bool lit) => _current.SetLit(lit);

    public void SetOpacity(float opacity) => _current.SetOpacity(opacity);

    sealed class Program
    {
        readonly int _lit;
        readonly int _opacity;
        float _lastLit = float.NaN;
        float _lastOpacity = float.NaN;

        public Program(bool textured, Vector3 sunDirection)
        {
            string header = "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty);
            Shader = RL.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
            if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The instanced surface shader did not compile.");
            _lit = RL.GetShaderLocation(Shader, "lit");
            _opacity = RL.GetShaderLocation(Shader, "opacity");
            RL.SetShaderValue(Shader, RL.GetShaderLocation(Shader, "sunDirection"), sunDirection, ShaderUniformDataType.Vec3);
            if (textured) RL.SetShaderValue(Shader, RL.GetShaderLocation(Shader, "texture0"), 0, ShaderUniformDataType.Int);
        }

        public Shader Shader { get; }

        public void SetLit(bool lit)
        {
            float value = lit ? 1f : 0f;
            if (value == _lastLit) return;
            _lastLit = value;
            Rlgl.SetUniform(_lit, &value, (int)ShaderUniformDataType.Float, 1);
        }

        public void SetOpacity(float opacity)
        {
            if (opacity == _lastOpacity) return;
            _lastOpacity = opacity;
            Rlgl.SetUniform(_opacity, &opacity, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public void Dispose()
    {
        RL.UnloadShader(_textured.Shader);
        RL.UnloadShader(_plain.Shader);
    }
}
