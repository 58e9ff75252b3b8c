using Raylib_cs;

namespace Liftwell.Desktop.Rendering;

/// <summary>A shader failed to compile or link, or lacks an input the drawing code needs.</summary>
public sealed class ShaderLoadException(string message) : Exception(message);

/// <summary>
/// Compiles shaders and checks them before anything touches them: raylib hands back a shader with id 0 and
/// no location table when compiling fails, and writing a location of such a shader aborts the process.
/// </summary>
public static class ShaderLoader
{
    public static unsafe Shader Load(string name, string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Locs == null || !Raylib.IsShaderValid(shader))
            throw new ShaderLoadException($"The {name} shader did not compile or link (raylib's log above says why).");
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new ShaderLoadException($"The {name} shader fell back to raylib's default shader, so its own code was not used.");
        }
        return shader;
    }

    /// <summary>Location of a vertex attribute the shader cannot work without.</summary>
    public static int RequireAttribute(Shader shader, string shaderName, string attribute)
    {
        int loc = Raylib.GetShaderLocationAttrib(shader, attribute);
        if (loc < 0) Fail(shader, shaderName, $"has no vertex input '{attribute}'");
        return loc;
    }

    /// <summary>Location of a uniform the shader cannot work without.</summary>
    public static int RequireUniform(Shader shader, string shaderName, string uniform)
    {
        int loc = Raylib.GetShaderLocation(shader, uniform);
        if (loc < 0) Fail(shader, shaderName, $"has no uniform '{uniform}'");
        return loc;
    }

    private static void Fail(Shader shader, string name, string what)
    {
        Raylib.UnloadShader(shader);
        throw new ShaderLoadException($"The {name} shader {what} (unused inputs are removed by the compiler).");
    }
}
