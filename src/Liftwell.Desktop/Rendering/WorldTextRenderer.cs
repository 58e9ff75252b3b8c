using System.Numerics;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="WorldText"/> as a label standing over its object: in 2D, centred on the
/// projection of the object's position plus the label's offset, sized as if it were
/// <see cref="MetresPerFontPixel"/> × FontSize metres tall at that depth, far labels first.
/// Call after the 3D scene, with the view it was drawn with.
/// </summary>
public sealed class WorldTextRenderer
{
    /// <summary>A label of font size 28 stands about half a metre tall.</summary>
    public const float MetresPerFontPixel = 0.018f;

    /// <summary>Labels smaller than this on screen are skipped; larger ones are capped.</summary>
    public const float MinPixels = 6f, MaxPixels = 160f;

    private readonly List<WorldText> labels = new();
    private readonly HashSet<WorldText> reported = new();
    private Entry[] visible = new Entry[16];
    private int visibleCount;

    public int LastDrawn => visibleCount;

    public void Draw(World world, in ViewProjection view, TextDrawer text)
    {
        labels.Clear();
        world.FindAll(labels);
        visibleCount = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.004f) continue;
            var screen = view.WorldToScreen(label.Transform.Position + label.Offset);
            if (screen.Z <= view.Near) continue;
            float pixels = label.FontSize * MetresPerFontPixel * view.PixelsPerMetre(screen.Z);
            if (pixels < MinPixels) continue;
            pixels = MathF.Min(pixels, MaxPixels);
            // Rough screen test with room for a wide label; exact bounds would need a layout per label.
            float margin = pixels * 8f;
            if (screen.X < -margin || screen.X > view.ScreenSize.X + margin || screen.Y < -pixels * 3f || screen.Y > view.ScreenSize.Y + pixels * 3f) continue;
            if (visibleCount == visible.Length) Array.Resize(ref visible, visible.Length * 2);
            visible[visibleCount++] = new Entry(label, new Vector2(screen.X, screen.Y), screen.Z, pixels);
        }
        SortFarFirst(visible, visibleCount);
        for (int i = 0; i < visibleCount; i++)
        {
            ref readonly var e = ref visible[i];
            var style = new TextStyle(e.Pixels, ColorConvert.ToRay(e.Label.Color), TextAlignment.Center, Bold: true, Effect: TextEffect.Outline);
            text.Draw(e.Label.Text, e.Label.SpriteSheet, e.Screen, new Vector2(0.5f, 0.5f), style);
            Report(e.Label, text);
        }
        Array.Clear(visible, 0, visibleCount);
    }

    private void Report(WorldText label, TextDrawer text)
    {
        if (!text.LastProblem.Any && !text.LastHadUnknownIcon) return;
        if (!reported.Add(label)) return;
        string what = text.LastProblem.Any ? text.LastProblem.Describe(label.SpriteSheet.Count) : "it names an icon the game cannot draw";
        label.World.Log.Warning($"World text '{label.Name}' (\"{label.Text}\"): {what}.");
    }

    private static void SortFarFirst(Entry[] items, int count) => Array.Sort(items, 0, count, FarFirst.Instance);

    private sealed class FarFirst : IComparer<Entry>
    {
        public static readonly FarFirst Instance = new();
        public int Compare(Entry a, Entry b) => b.Depth.CompareTo(a.Depth);
    }

    private readonly record struct Entry(WorldText Label, Vector2 Screen, float Depth, float Pixels);
}
