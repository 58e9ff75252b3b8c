using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// The light of the gym: one soft directional light plus a sky/ground ambient, a gentle haze with distance,
/// the background colour and the blob shadows' strength. Defaults are a warm indoor afternoon.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Direction the light travels (from the light into the scene); normalised when used.</summary>
    public Vector3 LightDirection = new(-0.35f, -1f, 0.55f);

    public Color LightColor = new(0.62f, 0.58f, 0.52f);

    /// <summary>Ambient from above (faces pointing up) and from below (faces pointing down).</summary>
    public Color SkyAmbient = new(0.60f, 0.62f, 0.66f);
    public Color GroundAmbient = new(0.42f, 0.36f, 0.32f);

    /// <summary>How much darker the sides of objects get near the floor (0 = none), up to <see cref="ContactShadeHeight"/>.</summary>
    public float ContactShade = 0.25f;
    public float ContactShadeHeight = 0.7f;

    public Color Background = new(0.93f, 0.86f, 0.76f);

    /// <summary>Haze towards <see cref="HazeColor"/> between these view depths, at most <see cref="HazeAmount"/>.</summary>
    public Color HazeColor = new(0.93f, 0.86f, 0.76f);
    public float HazeStart = 25f;
    public float HazeEnd = 70f;
    public float HazeAmount = 0.45f;

    /// <summary>Colour and strength (alpha at the centre) of blob shadows.</summary>
    public Color ShadowColor = new(0.20f, 0.11f, 0.05f, 0.65f);

    /// <summary>Height of the floor the blob shadows lie on.</summary>
    public float FloorHeight = 0f;

    /// <summary>Heights above the floor over which a shadow fades away and shrinks.</summary>
    public float ShadowFadeHeight = 4f;

    public Vector3 TowardsLight
    {
        get
        {
            var d = LightDirection.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(LightDirection);
            return -d;
        }
    }
}
