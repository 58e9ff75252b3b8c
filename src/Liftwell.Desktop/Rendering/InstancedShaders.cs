using System.Numerics;
using Raylib_cs;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// A shader that draws runs of mesh copies as instances whose packed matrices it gets in a uniform array,
/// with the raylib material that carries it.
/// </summary>
public abstract class InstancedShader : IDisposable
{
    /// <summary>
    /// Instances one draw can take (the shader's uniform array holds four rows each). Many drivers give a vertex
    /// shader 1,024 uniform vectors and refuse to link one that asks for more: 240 instances take 960 of them,
    /// leaving room for the shader's other uniforms.
    /// </summary>
    public const int MaxInstancesPerDraw = 240;

    private readonly int instancesLocation;
    private Material material;

    protected InstancedShader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        Shader = ShaderLoader.Load(name, vertexSource, fragmentSource);
        ShaderLoader.RequireAttribute(Shader, name, "vertexPosition");
        ShaderLoader.RequireAttribute(Shader, name, "vertexTexCoord");
        ShaderLoader.RequireUniform(Shader, name, "mvp");
        instancesLocation = ShaderLoader.RequireUniform(Shader, name, "instances");
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
    }

    public string Name { get; }
    public Shader Shader { get; }
    public Material Material => material;

    /// <summary>Hands the next draw its instances (at most <see cref="MaxInstancesPerDraw"/>), copy i drawing instance i.</summary>
    public unsafe void SetInstances(ReadOnlySpan<Matrix4x4> packed)
    {
        if (packed.Length > MaxInstancesPerDraw) throw new ArgumentException($"At most {MaxInstancesPerDraw} instances per draw, not {packed.Length}.");
        fixed (Matrix4x4* p = packed) Raylib.SetShaderValueV(Shader, instancesLocation, p, ShaderUniformDataType.Vec4, packed.Length * 4);
    }

    protected int Uniform(string name) => ShaderLoader.RequireUniform(Shader, Name, name);

    /// <summary>Unloads the shader and frees the material's map table (raylib's default texture stays).</summary>
    public unsafe void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(material.Maps);
        material = default;
    }
}

/// <summary>
/// Per-vertex Lambert with a directional light, a sky/ground ambient, contact darkening and haze; the flat
/// variant colours each triangle by its last vertex (for meshes built that way, see <see cref="Meshes.MeshData.FlatShaded"/>).
/// </summary>
public sealed class LitShader : InstancedShader
{
    private readonly int towardsLight, lightColor, skyAmbient, groundAmbient, contactShade, haze, hazeColor;

    public LitShader(bool flat) : base(flat ? "flat lit instanced" : "lit instanced", ShaderSources.LitVertex(flat), ShaderSources.LitFragment(flat))
    {
        ShaderLoader.RequireAttribute(Shader, Name, "vertexNormal");
        ShaderLoader.RequireUniform(Shader, Name, "matView");
        towardsLight = Uniform("towardsLight");
        lightColor = Uniform("lightColor");
        skyAmbient = Uniform("skyAmbient");
        groundAmbient = Uniform("groundAmbient");
        contactShade = Uniform("contactShade");
        haze = Uniform("haze");
        hazeColor = Uniform("hazeColor");
    }

    public void Apply(SceneLighting light)
    {
        Set3(towardsLight, light.TowardsLight);
        Set3(lightColor, Rgb(light.LightColor));
        Set3(skyAmbient, Rgb(light.SkyAmbient));
        Set3(groundAmbient, Rgb(light.GroundAmbient));
        Raylib.SetShaderValue(Shader, contactShade, new Vector2(light.ContactShade, MathF.Max(light.ContactShadeHeight, 0.01f)), ShaderUniformDataType.Vec2);
        float span = MathF.Max(light.HazeEnd - light.HazeStart, 0.01f);
        Set3(haze, new Vector3(light.HazeStart, 1f / span, Math.Clamp(light.HazeAmount, 0f, 1f)));
        Set3(hazeColor, Rgb(light.HazeColor));
    }

    private void Set3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);
}

/// <summary>The blob shadow shader: unlit, its alpha falling off towards the disc's rim.</summary>
public sealed class ShadowShader : InstancedShader
{
    public ShadowShader() : base("blob shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment) { }
}
