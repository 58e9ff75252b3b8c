/*
 * Builds the GLSL text for two programs, lit meshes and blob shadows, each a vertex and fragment
 * pair joined by the names and types of the values passed between them. Both vertex stages splice
 * in the same fetch code, which reads the copy number from vertexTexCoord.x, so that input must be
 * declared above the splice and cannot carry ordinary texture coordinates. Copy 2, for example,
 * reads array entries 8 to 11. Static fields initialise in textual order, so the fetch text must
 * stay declared above the shadow vertex text, which would otherwise be built without it.
 */
namespace Liftwell.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Meshes are drawn as runs of copies (see <see cref="Meshes.GpuMesh"/>); each vertex
/// finds its instance's packed matrix in a uniform array by its copy number; the matrix's bottom row is the
/// colour (see <see cref="InstancePacking"/>).
/// </summary>
internal static class ShaderSources
{
    /// <summary>Looks up the vertex's instance: copy number = index into the uniform array of packed matrices.</summary>
    private static readonly string InstanceFetch = $$"""
                uniform vec4 instances[{{InstancedShader.MaxInstancesPerDraw * 4}}];  // four rows per instance; the fourth is the colour

                void fetchInstance(out mat4 rows)
                {
                    int at = int(vertexTexCoord.x + 0.5) * 4;
                    rows[0] = instances[at];
                    rows[1] = instances[at + 1];
                    rows[2] = instances[at + 2];
                    rows[3] = instances[at + 3];
                }
        """;

    /// <summary>Per-vertex Lambert with a directional light and a sky/ground ambient (smooth or flat colour).</summary>
    public static string LitVertex(bool flat) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;

        uniform mat4 mvp;
        uniform mat4 matView;
        uniform vec3 towardsLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec2 contactShade;   // strength, height
        uniform vec3 haze;           // start depth, 1 / (end - start), amount

        uniform vec3 hazeColor;
        {{(flat ? "flat " : "")}}out vec4 fragColor;
        {{InstanceFetch}}
        void main()
        {
            mat4 rows;
            fetchInstance(rows);
            vec4 tint = rows[3];
            mat3 basis = transpose(mat3(rows[0].xyz, rows[1].xyz, rows[2].xyz));
            vec4 world = vec4(basis * vertexPosition + vec3(rows[0].w, rows[1].w, rows[2].w), 1.0);
            // Normal matrix of scale-then-rotate without an inverse: divide by the squared axis lengths.
            vec3 invScale2 = vec3(1.0 / max(dot(basis[0], basis[0]), 1e-8),
                                  1.0 / max(dot(basis[1], basis[1]), 1e-8),
                                  1.0 / max(dot(basis[2], basis[2]), 1e-8));
            vec3 n = normalize(basis * (vertexNormal * invScale2));

            float diffuse = max(dot(n, towardsLight), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            // Sides of things darken a little towards the floor, which grounds them.
            float side = 1.0 - abs(n.y);
            float contact = 1.0 - contactShade.x * side * (1.0 - clamp(world.y / contactShade.y, 0.0, 1.0));
            vec3 lit = tint.rgb * (ambient + lightColor * diffuse) * contact;
            // Haze by view depth; depth is linear across a triangle, so per vertex is exact enough.
            float depth = (matView * world).z;
            float hazeFactor = clamp((depth - haze.x) * haze.y, 0.0, 1.0) * haze.z;
            fragColor = vec4(mix(lit, hazeColor, hazeFactor), tint.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Passes the vertex stage's colour through, since light, contact shade and haze are already
    /// mixed into it there. Use the same flat value as for LitVertex: the qualifiers on fragColor
    /// must agree between the two stages. With flat, one vertex's colour fills the whole triangle,
    /// giving hard facets; without it, the three corner colours blend across.
    /// </summary>
    public static string LitFragment(bool flat) => $$"""
        #version 330
        {{(flat ? "flat " : "")}}in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Soft blob shadow: a disc whose alpha falls off from the centre to the rim.</summary>
    public static readonly string ShadowVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec4 shadowColor;
        out float rimDistance;
        {{InstanceFetch}}
        void main()
        {
            mat4 rows;
            fetchInstance(rows);
            shadowColor = rows[3];
            vec4 p = vec4(vertexPosition, 1.0);
            rimDistance = length(vertexPosition.xz) * 2.0;
            gl_Position = mvp * vec4(dot(rows[0], p), dot(rows[1], p), dot(rows[2], p), 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage doubles the distance from the mesh's own centre, so a disc of radius 0.5
    /// reaches 1 at its rim whatever the instance's scale. Alpha is whole up to 0.2, half at 0.6
    /// and zero from 1 outwards. The distance is interpolated between vertices, so the mesh needs a
    /// vertex at its centre: with rim vertices alone it would be 1 everywhere and nothing would
    /// show. Only alpha fades, so the soft edge depends on alpha blending.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec4 shadowColor;
        in float rimDistance;
        out vec4 finalColor;

        void main()
        {
            // A soft blob: nearly full strength in the middle, fading out over the outer part.
            float falloff = 1.0 - smoothstep(0.2, 1.0, rimDistance);
            finalColor = vec4(shadowColor.rgb, shadowColor.a * falloff);
        }
        """;
}
