/*
 * Compiles a small GLSL program on construction, exposes it for drawing and unloads it on
 * disposal, so all three need the window's GL context current.
 */
using Raylib_cs;

namespace Engine.Backends.Raylib;

using Shader = Raylib_cs.Shader;

/// <summary>The shader of UI graphics whose material asks for grey: the texture times the vertex colour, turned to its luminance.</summary>
internal sealed class UIShader : IDisposable
{
    /// <summary>
    /// The inputs and mvp carry raylib's default names, by which it finds and feeds them; a renamed
    /// one would no longer be supplied.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The weights sum to 1, so white stays white, while pure red (1, 0, 0) becomes grey 0.299;
    /// alpha passes through unchanged, so fades still blend.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(colour.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, colour.a);
        }
        """;

    public UIShader()
    {
        Gray = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Gray)) throw new InvalidOperationException("The grey UI shader did not compile.");
    }

    public Shader Gray { get; }

    public void Dispose() => RL.UnloadShader(Gray);
}
