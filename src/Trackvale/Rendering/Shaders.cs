namespace Trackvale.Rendering;

/// <summary>
/// The shader the world is drawn with: lit or unlit, textured, vertex-coloured, with linear fog. Its fragment
/// program comes in two kinds: <see cref="WorldFragment"/> discards pixels without alpha (surfaces with holes,
/// and everything blended), <see cref="OpaqueFragment"/> never discards, so the depth test can reject hidden
/// pixels of solid surfaces before they are shaded.
/// </summary>
public static class Shaders
{
    /// <summary>Pixels with less alpha than this are discarded by <see cref="WorldFragment"/>.</summary>
    public const float CutoutAlpha = 0.004f;

    /// <summary>What every vertex program takes: the mesh's corners as the window library hands them over.</summary>
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;

        """;

    public const string WorldVertex = VertexInputs + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        // 1 for meshes drawn with a model matrix, 0 for quads already placed in the world (sprites, text, particles)
        uniform int useModel;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragViewPos;
        void main()
        {
            vec4 world = useModel == 1 ? matModel * vec4(vertexPosition, 1.0) : vec4(vertexPosition, 1.0);
            // the view-space position is interpolated exactly; its length (the fog distance) is taken per pixel,
            // as big triangles (roads, ground) would bend an interpolated distance
            fragViewPos = (matView * world).xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = useModel == 1 ? mat3(matNormal) * vertexNormal : vec3(0.0, 1.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex program for solid surfaces whose light does not change over a triangle (all three corners share
    /// one normal, or the surface is unlit): the corner's colour leaves lit by the sun and the ambient light.
    /// Drawn only from the front, so a back face never needs its normal turned. Unlit, a corner keeps its colour
    /// (the sky's gradient is drawn so too).
    /// </summary>
    public const string CornerVertex = VertexInputs + """
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 c = vertexColor;
            if (lit == 1)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                float d = max(dot(n, -lightDir), 0.0);
                c.rgb *= ambient + lightColor * d;
            }
            fragColor = c;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment program for <see cref="CornerVertex"/> on untextured surfaces.</summary>
    public const string CornerFragment = CornerTop + """
            vec4 c = colDiffuse * fragColor;

        """ + CornerShading;

    /// <summary>The fragment program for <see cref="CornerVertex"/> on textured surfaces.</summary>
    public const string CornerTexturedFragment = CornerTop + """
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;

        """ + CornerShading;

    private const string CornerTop = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 viewport;    // the camera's viewport: left, bottom, 2 / width, 2 / height (pixels)
        uniform vec2 unproject;   // 1 / the projection's x and y scale
        out vec4 finalColor;
        void main()
        {

        """;

    // in a perspective view the pixel's w is its depth along the view, and its place on the screen gives the
    // rest of the way to the eye: the same distance as the length of the view-space position
    private const string CornerShading = """
            c.rgb += emission;
            if (fogOn == 1)
            {
                vec2 ndc = (gl_FragCoord.xy - viewport.xy) * viewport.zw - 1.0;
                float dist = length(vec3(ndc * unproject, 1.0)) / gl_FragCoord.w;
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>The fragment program for surfaces with holes and blended ones: pixels without alpha are discarded.</summary>
    public const string WorldFragment = FragmentTop + Discard + LitShading + FogShading;

    /// <summary>The fragment program for solid surfaces: nothing is discarded.</summary>
    public const string OpaqueFragment = FragmentTop + LitShading + FogShading;

    /// <summary>
    /// <see cref="WorldFragment"/> for quads placed in the world (sprites, text, particles), which are never lit: the
    /// same colour for every pixel without working out a light it would not take. This software rasteriser runs
    /// every branch of a program for every pixel, so what a program leaves out costs nothing.
    /// </summary>
    public const string QuadFragment = FragmentTop + Discard + FogShading;

    /// <summary><see cref="QuadFragment"/> where no fog can reach (a camera whose whole view lies short of where the fog starts).</summary>
    public const string QuadUnfoggedFragment = FragmentTop + Discard + """
            c.rgb += emission;
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky's gradient: the corners' colours as they are (the gradient is drawn unlit, untextured and unfogged, in
    /// white), with nothing more worked out per pixel.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string Discard = """
            if (c.a < 0.004) discard;

        """;

    private const string FragmentTop = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragViewPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;    // the way the light travels
        uniform vec3 lightColor;  // colour times intensity; black without a light
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;    // start and end distance
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;

        """;

    private const string LitShading = """
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float d = max(dot(n, -lightDir), 0.0);
                c.rgb *= ambient + lightColor * d;
            }

        """;

    private const string FogShading = """
            c.rgb += emission;
            if (fogOn == 1)
            {
                float f = clamp((length(fragViewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;
}
