using System.Numerics;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// Draws every enabled <see cref="WorldText"/> of a world as a label standing over its object: in 2D, centred
/// on the projection of its <see cref="WorldText.WorldPosition"/>, one line <see cref="WorldText.LineHeight"/>
/// world units tall at that depth (so labels shrink with distance like the scene), far labels first.
/// Call after the 3D scene, with the view it was drawn with.
/// </summary>
public sealed class WorldTextRenderer
{
    /// <summary>Labels smaller than this many pixels are skipped; larger ones are capped (a camera almost on top of one).</summary>
    public const float MinPixels = 6f, MaxPixels = 110f;

    private readonly HashSet<WorldText> reported = new();
    private Entry[] visible = new Entry[16];
    private int visibleCount;

    public int LastDrawn => visibleCount;

    public void Draw(World world, in ViewProjection view, TextDrawer text)
    {
        var labels = world.Interface.WorldTexts;
        visibleCount = 0;
        // Room for every label the world has, so labels coming into view never grow the list.
        if (visible.Length < labels.Count) Array.Resize(ref visible, Math.Max(labels.Count, visible.Length * 2));
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsAlive() || !label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.004f) continue;
            var screen = view.WorldToScreen(label.WorldPosition);
            // A place or size that is not a number (an object thrown to infinity) is nowhere on screen.
            if (!(screen.Z > view.Near) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) continue;
            float pixels = label.LineHeight * view.PixelsPerMetre(screen.Z);
            if (!(pixels >= MinPixels)) continue;
            pixels = MathF.Min(pixels, MaxPixels);
            // A rough screen test with room for a wide label; exact bounds would need a layout per label.
            float margin = pixels * 8f;
            if (screen.X < -margin || screen.X > view.ScreenSize.X + margin || screen.Y < -pixels * 3f || screen.Y > view.ScreenSize.Y + pixels * 3f) continue;
            visible[visibleCount++] = new Entry(label, new Vector2(screen.X, screen.Y), screen.Z, pixels);
        }
        visible.AsSpan(0, visibleCount).Sort(FarFirst);
        for (int i = 0; i < visibleCount; i++)
        {
            ref readonly var e = ref visible[i];
            var style = new TextStyle(e.Pixels, ColorConvert.ToRay(e.Label.Color), TextAlignment.Center, Bold: true, Effect: TextEffect.Outline);
            text.Draw(e.Label.GetRuns(), e.Screen, new Vector2(0.5f, 0.5f), style);
            if (text.LastHadUnknownIcon && reported.Add(e.Label))
                world.Log.Warning($"World text '{e.Label.Name}' (\"{e.Label.Text}\") names an icon the game cannot draw; it shows as a grey disc.");
        }
        Array.Clear(visible, 0, visibleCount);
    }

    // A cached delegate: sorting through an IComparer would allocate a delegate on every call.
    private static readonly Comparison<Entry> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly record struct Entry(WorldText Label, Vector2 Screen, float Depth, float Pixels);
}
