using System.Numerics;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// The shader every picture goes through: the vertex colour (already lit) times the texture, then the material's
/// freeze (above 0 an icy, desaturated blue; below 0 a dim, drained grey) and flash (a white-out toward the flash
/// colour).
/// </summary>
internal sealed class SpriteShader : IDisposable
{
    public const string FlashProperty = "_Flash";
    public const string FlashColorProperty = "_FlashColor";
    public const string FreezeProperty = "_Freeze";

    /// <summary>The meteors' frozen time, 0 to 1; drawn as the icy freeze at <see cref="FrozenTimeTint"/> strength.</summary>
    public const string FrozenTimeProperty = "playerTime";
    public const float FrozenTimeTint = 0.7f;

    private const string VertexSource = """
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

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Flash;
        uniform vec4 _FlashColor;
        uniform float _Freeze;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 icy = vec3(0.62, 0.86, 1.0) * (0.35 + 0.75 * grey);
            vec3 rgb = mix(c.rgb, icy, clamp(_Freeze, 0.0, 1.0));
            // Below 0 the colour drains: -0.5 (the orb's death) is a dim, grey, thicker sheet; a flash's -0.3 most of that.
            float drained = clamp(-2.0 * _Freeze, 0.0, 1.0);
            rgb = mix(rgb, vec3(0.04 + 0.5 * grey), drained);
            float alpha = min(1.0, c.a * (1.0 + drained));
            rgb = mix(rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0));
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly Shader shader;
    private readonly int flashLocation;
    private readonly int flashColorLocation;
    private readonly int freezeLocation;

    private SpriteShader(Shader shader)
    {
        this.shader = shader;
        flashLocation = Raylib.GetShaderLocation(shader, FlashProperty);
        flashColorLocation = Raylib.GetShaderLocation(shader, FlashColorProperty);
        freezeLocation = Raylib.GetShaderLocation(shader, FreezeProperty);
    }

    /// <summary>True when the shader compiled; otherwise raylib's default shader draws (no flash or freeze).</summary>
    public bool IsCustom { get; private init; }

    /// <summary>Compiles the shader; on a driver that refuses it the default shader stands in.</summary>
    public static SpriteShader Load(Action<string> logError)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            return new SpriteShader(shader) { IsCustom = true };
        }

        logError("The sprite shader did not compile; flashes and freezes will not show.");
        return new SpriteShader(shader) { IsCustom = false };
    }

    public void Bind()
    {
        if (IsCustom)
        {
            Raylib.BeginShaderMode(shader);
        }
    }

    public void Unbind()
    {
        if (IsCustom)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>Sets the material uniforms; the caller has drawn the queued batch first.</summary>
    public void SetMaterial(float flash, HostColor flashColor, float freeze)
    {
        if (!IsCustom)
        {
            return;
        }

        Raylib.SetShaderValue(shader, flashLocation, flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, flashColorLocation, new Vector4(flashColor.R, flashColor.G, flashColor.B, flashColor.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, freezeLocation, freeze, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsCustom)
        {
            Raylib.UnloadShader(shader);
        }
    }
}
