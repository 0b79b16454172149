using Raylib_cs;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The interface's untextured shapes (panels, bars, rings, the sprites drawn as shapes) drawn by a shader that
/// writes the vertex colour: Raylib's default one samples its white texture for every such pixel, which software
/// GL pays for pixel by pixel. Text and anything textured keep the default shader. Each switch flushes Raylib's
/// batch, so everything is still drawn in the order it was asked for (a shape over text over a shape looks the same);
/// switching only where the kind changes keeps the flushes few. While <see cref="Hold"/> is on (a fill mask's own
/// shader is in use) nothing switches.
/// </summary>
public sealed class ShapeShader : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private bool _on;

    public ShapeShader() => _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>True while another shader of the interface's own is in use: <see cref="Shapes"/> then draws nothing differently.</summary>
    public bool Hold { get; set; }

    /// <summary>What follows is untextured shapes.</summary>
    public void Shapes()
    {
        if (_on || Hold) return;
        Raylib.BeginShaderMode(_shader);
        _on = true;
    }

    /// <summary>What follows samples a texture (text, pictures) or is drawn by another shader: back to Raylib's default.</summary>
    public void Textured()
    {
        if (!_on) return;
        Raylib.EndShaderMode();
        _on = false;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
