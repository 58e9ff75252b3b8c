using System.Text.RegularExpressions;
using Liftwell.Desktop.Rendering;

namespace Liftwell.Desktop.Tests.Rendering;

/// <summary>
/// The scene's shaders link on common graphics cards, not only on the software renderer: many drivers give a
/// vertex shader 1,024 uniform vectors (4,096 components) and refuse to link one that declares more, and the
/// game would then not start at all.
/// </summary>
public class ShaderLimitsTests
{
    /// <summary>Uniform vectors a vertex shader may use on the tighter common drivers.</summary>
    private const int CommonDriverVectors = 1024;

    private static readonly Regex UniformDeclaration = new(@"^\s*uniform\s+(\w+)\s+\w+\s*(?:\[(\d+)\])?\s*;", RegexOptions.Multiline);

    private static int UniformVectors(string source)
    {
        int vectors = 0;
        foreach (Match m in UniformDeclaration.Matches(source))
        {
            int perElement = m.Groups[1].Value switch { "mat4" => 4, "mat3" => 3, "mat2" => 2, _ => 1 };
            int elements = m.Groups[2].Success ? int.Parse(m.Groups[2].Value) : 1;
            vectors += perElement * elements;
        }
        return vectors;
    }

    [Theory]
    [InlineData("lit")]
    [InlineData("flat lit")]
    [InlineData("blob shadow")]
    public void Every_vertex_shader_fits_the_uniform_room_common_drivers_give(string shader)
    {
        var source = shader switch
        {
            "lit" => ShaderSources.LitVertex(flat: false),
            "flat lit" => ShaderSources.LitVertex(flat: true),
            _ => ShaderSources.ShadowVertex,
        };

        int vectors = UniformVectors(source);

        Assert.True(vectors >= InstancedShader.MaxInstancesPerDraw * 4, $"The {shader} shader's instances were not all counted ({vectors} vectors).");
        Assert.True(vectors <= CommonDriverVectors, $"The {shader} vertex shader declares {vectors} uniform vectors; common drivers give {CommonDriverVectors}.");
    }
}
