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
    // A software rasteriser runs every branch of a fragment shader for every pixel and interpolates every value
    // it is handed, so whatever holds for a whole shape is worked out per vertex and handed over in as few values
    // as will do: the shape's coordinate scaled so that one unit spans its soft edge or its halo, and the offset
    // where that line starts. A pixel's t, the offset less (edge) or plus (halo) its scaled distance from the
    // shape's middle (the halo's x, the ribbon's y, the disc's radius, nothing for plain), is clamped into the soft
    // edge ((1 - d) / p) or how far into the halo it lies ((d - p) / (1 - p)). The lean programs also take the
    // colour premultiplied (with no alpha where it adds light), so a pixel is the colour times its coverage.
    // Each program comes in two builds: the textured one for raylib's draws (text, pictures), and one for the
    // painter's own geometry, which is never textured and so spares every pixel a texture read.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef TEXTURED
        noperspective out vec2 fragTexCoord;
        #endif
        noperspective out vec4 fragColor;
        out vec2 fragShape;
        #ifdef LOOKS
        out vec2 fragCover;
        #else
        out float fragCover;
        #endif
        void main()
        {
            float shade = max(vertexPosition.z, 0.0);
            float light = shade >= 63.5 ? 1.0 : 0.0;
            shade -= 64.0 * light;
            float mode = floor(shade / 4.0 + 0.01);
            float p = shade - 4.0 * mode;
            // 0 plain, 1 halo band (x from edge to reach), 2 ribbon (y across it), 3 soft disc, 4 a disc's halo.
            vec2 shape = mode == 1.0 ? vec2(vertexTexCoord.x, 0.0)
                : mode == 2.0 ? vec2(0.0, vertexTexCoord.y)
                : mode >= 3.0 ? vertexTexCoord : vec2(0.0);
            float isHalo = (mode == 1.0 || mode == 4.0) ? 1.0 : 0.0;
            float scale = isHalo > 0.5 ? 1.0 / max(1.0 - p, 1e-4) : 1.0 / max(p, 1e-4);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragShape = shape * scale;
            // A halo's line starts at or below 0, an edge's at 1 or above: its sign says which it is.
            float offset = isHalo > 0.5 ? -p * scale : scale;
        #ifdef LOOKS
            fragColor = vertexColor;
            fragCover = vec2(offset, light);
        #else
            fragColor = vec4(vertexColor.rgb * vertexColor.a, vertexColor.a * (1.0 - light));
            fragCover = offset;
        #endif
            // A ribbon's p changes along it, and its edge is (1 - y) / p of the two interpolated: with w = 1 / p
            // the rasteriser's perspective-correct interpolation divides by the interpolated p itself. The rest of
            // a shape keeps its w and its values are interpolated straight.
            float w = mode == 2.0 ? scale : 1.0;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0) * w;
        }
        """;

    // The coverage, shared by every program; the full ones add the material's looks.
    private const string FragmentCommon = """
        #ifdef TEXTURED
        noperspective in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #endif
        noperspective in vec4 fragColor;
        in vec2 fragShape;
        #ifdef LOOKS
        in vec2 fragCover;
        #define OFFSET fragCover.x
        #else
        in float fragCover;
        #define OFFSET fragCover
        #endif
        out vec4 finalColor;

        // A halo's opacity from the shape's edge (0) to its reach (1): an eased falloff in four straight pieces,
        // 0.75 at the edge, 0.48 at 0.12, 0.22 at 0.35, 0.07 at 0.65 and 0 at the reach. Each piece is shallower
        // than the one before, so the falloff is the highest of the four lines at every t in 0 to 1.
        float halo(float t)
        {
            return max(max(0.75 - 2.25 * t, 0.48 + 0.12 * (0.26 / 0.23) - t * (0.26 / 0.23)),
                max(0.22 + 0.35 * (0.15 / 0.30) - t * (0.15 / 0.30), 0.07 + 0.65 * (0.07 / 0.35) - t * (0.07 / 0.35)));
        }

        // Inside the halo from t = 0, nothing nearer the middle; the soft edge is the clamped line itself.
        float coverage()
        {
            float d = length(fragShape);
            float isHalo = step(OFFSET, 0.0);
            float t = OFFSET + (2.0 * isHalo - 1.0) * d;
            float edge = clamp(t, 0.0, 1.0);
            return mix(edge, step(0.0, t) * halo(edge), isHalo);
        }
        """;

    private const string LeanFragmentMain = """

        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(c.rgb * c.a, c.a) * fragColor * coverage();
        #else
            finalColor = fragColor * coverage();
        #endif
        }
        """;

    private const string FragmentMain = """

        uniform float _Flash;
        uniform vec4 _FlashColor;
        uniform float _Freeze;

        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 c = fragColor;
        #endif
            c.a *= coverage();
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 icy = vec3(0.62, 0.86, 1.0) * (0.35 + 0.75 * grey);
            vec3 rgb = mix(c.rgb, icy, clamp(_Freeze, 0.0, 1.0));
            // Below 0 the colour drains: -0.5 (the orb's death) is a dim, grey, thicker sheet; a flash's -0.3 most of that.
            float drained = clamp(-2.0 * _Freeze, 0.0, 1.0);
            rgb = mix(rgb, vec3(0.04 + 0.5 * grey), drained);
            float alpha = min(1.0, c.a * (1.0 + drained));
            rgb = mix(rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0));
            finalColor = vec4(rgb * alpha, alpha * (1.0 - fragCover.y));
        }
        """;

    private readonly Program textured;
    private readonly Program untextured;
    private bool bound;
    private bool plain = true;

    private SpriteShader(Program textured, Program untextured)
    {
        this.textured = textured;
        this.untextured = untextured;
    }

    /// <summary>True when the shaders compiled; otherwise raylib's default shader draws (no flash or freeze).</summary>
    public bool IsCustom { get; private init; }

    /// <summary>The program the painter's own (untextured) geometry is drawn through under the current material.</summary>
    public Shader Untextured => IsCustom ? untextured.Current(plain) : textured.Current(plain);

    /// <summary>Where <see cref="Untextured"/> takes its transform.</summary>
    public int UntexturedMvpLocation => IsCustom ? untextured.MvpLocation(plain) : textured.MvpLocation(plain);

    /// <summary>Compiles the shaders; on a driver that refuses them the default shader stands in.</summary>
    public static SpriteShader Load(Action<string> logError)
    {
        var textured = Program.Load("#define TEXTURED\n");
        var untextured = Program.Load(string.Empty);
        if (textured.IsValid && untextured.IsValid)
        {
            return new SpriteShader(textured, untextured) { IsCustom = true };
        }

        logError("The sprite shader did not compile; glows, soft edges, flashes and freezes will not show.");
        return new SpriteShader(textured, untextured) { IsCustom = false };
    }

    /// <summary>Makes the textured program the one raylib's own draws go through.</summary>
    public void Bind()
    {
        bound = true;
        if (IsCustom)
        {
            Raylib.BeginShaderMode(textured.Current(plain));
        }
    }

    public void Unbind()
    {
        bound = false;
        if (IsCustom)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Sets the material uniforms; the caller has drawn the queued batches first. A plain material (no flash, no
    /// freeze) draws through the lean programs, which skip the looks' arithmetic on every pixel.
    /// </summary>
    public void SetMaterial(float flash, HostColor flashColor, float freeze)
    {
        if (!IsCustom)
        {
            return;
        }

        plain = flash <= 0f && freeze == 0f;
        if (!plain)
        {
            textured.SetLook(flash, flashColor, freeze);
            untextured.SetLook(flash, flashColor, freeze);
        }

        if (bound)
        {
            Raylib.BeginShaderMode(textured.Current(plain));
        }
    }

    public void Dispose()
    {
        if (IsCustom)
        {
            textured.Unload();
            untextured.Unload();
        }
    }

    /// <summary>One build of the full program and of the lean one, with where their uniforms are.</summary>
    private readonly struct Program
    {
        private readonly Shader full;
        private readonly Shader lean;
        private readonly int flashLocation;
        private readonly int flashColorLocation;
        private readonly int freezeLocation;
        private readonly int fullMvp;
        private readonly int leanMvp;

        private Program(Shader full, Shader lean)
        {
            this.full = full;
            this.lean = lean;
            flashLocation = Raylib.GetShaderLocation(full, FlashProperty);
            flashColorLocation = Raylib.GetShaderLocation(full, FlashColorProperty);
            freezeLocation = Raylib.GetShaderLocation(full, FreezeProperty);
            fullMvp = Raylib.GetShaderLocation(full, "mvp");
            leanMvp = Raylib.GetShaderLocation(lean, "mvp");
            var defaultId = Rlgl.GetShaderIdDefault();
            IsValid = Raylib.IsShaderValid(full) && full.Id != defaultId && Raylib.IsShaderValid(lean) && lean.Id != defaultId;
        }

        public bool IsValid { get; }

        public static Program Load(string defines)
        {
            const string version = "#version 330\n";
            // The full build takes the colour as it is (its looks read it before premultiplying) and light apart.
            var looks = defines + "#define LOOKS\n";
            return new Program(
                Raylib.LoadShaderFromMemory(version + looks + VertexBody, version + looks + FragmentCommon + FragmentMain),
                Raylib.LoadShaderFromMemory(version + defines + VertexBody, version + defines + FragmentCommon + LeanFragmentMain));
        }

        public Shader Current(bool plain) => plain ? lean : full;

        public int MvpLocation(bool plain) => plain ? leanMvp : fullMvp;

        public void SetLook(float flash, HostColor flashColor, float freeze)
        {
            Raylib.SetShaderValue(full, flashLocation, flash, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(full, flashColorLocation, new Vector4(flashColor.R, flashColor.G, flashColor.B, flashColor.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(full, freezeLocation, freeze, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            Raylib.UnloadShader(full);
            Raylib.UnloadShader(lean);
        }
    }
}
