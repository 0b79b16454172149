/*
 * Draws through a fragment shader that discards the pixels outside the filled share of a
 * rectangle. The constructor compiles the shader and looks up its uniforms; Begin then switches to
 * it and uploads one rectangle, amount and mode. Whatever is drawn before End is cut by those
 * values, so each differently filled image needs its own Begin and End pair.
 */
using System.Numerics;
using Raylib_cs;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Cuts any interface drawing to an image's fill amount: radially clockwise from the top, or from the left, or
/// from the bottom. Works on window pixels, so it fits sprites and rounded panels alike.
/// </summary>
public sealed class FillMask : IDisposable
{
    private const string Vertex =
        """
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
    /// Fragment coordinates count y from the bottom, so targetHeight flips them to match the y-down
    /// rectangle. In mode 1 the angle runs clockwise from the top: a pixel directly right of the
    /// centre is a quarter turn, kept once the amount reaches 0.25. In mode 3, y from 100 to 200 at
    /// 0.25 keeps 175 and below on screen. Other modes cut nothing.
    /// </summary>
    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fillRect;
        uniform float fillAmount;
        uniform int fillMode;
        uniform float targetHeight;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, targetHeight - gl_FragCoord.y);
            if (fillMode == 1) {
                vec2 c = (fillRect.xy + fillRect.zw) * 0.5;
                vec2 d = p - c;
                float a = atan(d.x, -d.y);
                if (a < 0.0) a += 6.28318530718;
                if (a > fillAmount * 6.28318530718) discard;
            } else if (fillMode == 2) {
                if (p.x > mix(fillRect.x, fillRect.z, fillAmount)) discard;
            } else if (fillMode == 3) {
                if (p.y < mix(fillRect.w, fillRect.y, fillAmount)) discard;
            }
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly int _rect, _amount, _mode, _height;

    /// <summary>
    /// Needs an open window, since compiling a shader takes a live graphics context.
    /// </summary>
    public FillMask()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _rect = Raylib.GetShaderLocation(_shader, "fillRect");
        _amount = Raylib.GetShaderLocation(_shader, "fillAmount");
        _mode = Raylib.GetShaderLocation(_shader, "fillMode");
        _height = Raylib.GetShaderLocation(_shader, "targetHeight");
    }

    /// <summary>
    /// The method's number goes to the shader unchanged, so the enum's values must agree with the
    /// fillMode branches.
    /// </summary>
    public void Begin(FillMethod method, float amount, Vector2 windowMin, Vector2 windowMax, float targetHeight)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _rect, new Vector4(windowMin.X, windowMin.Y, windowMax.X, windowMax.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _amount, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _mode, (int)method, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _height, targetHeight, ShaderUniformDataType.Float);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
