using System.Numerics;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// The shader every picture goes through: the vertex colour (already lit) times the texture and the shape's
/// coverage (halo, dot and ribbon falloffs), then the material's freeze (above 0 an icy, desaturated blue; below 0
/// a dim, drained grey) and flash (a white-out toward the flash colour), premultiplied for one blend state.
/// </summary>
internal sealed class SpriteShader : IDisposable
{
    public const string FlashProperty = "_Flash";
    public const string FlashColorProperty = "_FlashColor";
    public const string FreezeProperty = "_Freeze";

    /// <summary>The meteors' frozen time, 0 to 1; drawn as the icy freeze at <see cref="FrozenTimeTint"/> strength.</summary>
    public const string FrozenTimeProperty = "playerTime";
    public const float FrozenTimeTint = 0.7f;

    // Vertex z is free in 2D, so it carries how a vertex is shaded: z = 64 (light, added) + 4 × mode + parameter,
    // the parameter 0 to 1. Raylib's own draws (text, textures) come with a z below 0: plain colour. The texture
    // coordinate is the shape's local position for the procedural modes, so halos, dots and ribbon edges fade
    // per pixel over one band of triangles. The output is premultiplied: one blend state serves alpha and light.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragShade;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShade = vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragShade;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Flash;
        uniform vec4 _FlashColor;
        uniform float _Freeze;
        out vec4 finalColor;

        // A halo's opacity from the shape's edge (0) to its reach (1): an eased falloff.
        float halo(float t)
        {
            t = clamp(t, 0.0, 1.0);
            if (t < 0.12) return mix(0.75, 0.48, t / 0.12);
            if (t < 0.35) return mix(0.48, 0.22, (t - 0.12) / 0.23);
            if (t < 0.65) return mix(0.22, 0.07, (t - 0.35) / 0.30);
            return mix(0.07, 0.0, (t - 0.65) / 0.35);
        }

        void main()
        {
            float shade = max(fragShade, 0.0);
            float light = shade >= 63.5 ? 1.0 : 0.0;
            shade -= 64.0 * light;
            float mode = floor(shade / 4.0 + 0.01);
            float p = shade - 4.0 * mode;
            float cover = 1.0;
            if (mode == 1.0) {
                cover = halo(fragTexCoord.x);                                   // a halo band, x from edge to reach
            } else if (mode == 2.0) {
                cover = clamp((1.0 - abs(fragTexCoord.y)) / max(p, 1e-4), 0.0, 1.0);   // a ribbon, y across it
            } else if (mode == 3.0) {
                cover = clamp((1.0 - length(fragTexCoord)) / max(p, 1e-4), 0.0, 1.0);  // a soft disc of radius 1
            } else if (mode == 4.0) {
                float d = length(fragTexCoord);                                 // a disc's halo from radius p to 1
                cover = d < p ? 0.0 : halo((d - p) / max(1.0 - p, 1e-4));
            }

            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            c.a *= cover;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 icy = vec3(0.62, 0.86, 1.0) * (0.35 + 0.75 * grey);
            vec3 rgb = mix(c.rgb, icy, clamp(_Freeze, 0.0, 1.0));
            // Below 0 the colour drains: -0.5 (the orb's death) is a dim, grey, thicker sheet; a flash's -0.3 most of that.
            float drained = clamp(-2.0 * _Freeze, 0.0, 1.0);
            rgb = mix(rgb, vec3(0.04 + 0.5 * grey), drained);
            float alpha = min(1.0, c.a * (1.0 + drained));
            rgb = mix(rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0));
            finalColor = vec4(rgb * alpha, alpha * (1.0 - light));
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

        logError("The sprite shader did not compile; glows, soft edges, flashes and freezes will not show.");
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
