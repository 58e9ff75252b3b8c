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
/// <para>
/// The labels of the world (active or not) are looked up again whenever the world's object count changes
/// and every <see cref="RescanFrames"/> frames, so a label added to an existing object shows within that
/// many frames; switching labels on and off shows at once.
/// </para>
/// </summary>
public sealed class WorldTextRenderer
{
    /// <summary>A label of font size 28 stands about half a metre tall.</summary>
    public const float MetresPerFontPixel = 0.018f;

    /// <summary>Labels smaller than this on screen are skipped; larger ones are capped.</summary>
    public const float MinPixels = 6f, MaxPixels = 110f;

    public const int RescanFrames = 30;

    private readonly List<WorldText> labels = new();
    private World? scannedWorld;
    private int scannedObjectCount = -1;
    private int framesSinceScan;
    private readonly HashSet<WorldText> reported = new();
    private Entry[] visible = new Entry[16];
    private int visibleCount;

    public int LastDrawn => visibleCount;

    public void Draw(World world, in ViewProjection view, TextDrawer text)
    {
        if (world != scannedWorld || world.ObjectCount != scannedObjectCount || ++framesSinceScan >= RescanFrames)
        {
            labels.Clear();
            world.FindAll(labels, includeInactive: true);
            scannedWorld = world;
            scannedObjectCount = world.ObjectCount;
            framesSinceScan = 0;
        }
        visibleCount = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsAlive() || !label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.004f) continue;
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

    // A cached delegate: sorting through an IComparer would allocate a delegate on every call.
    private static readonly Comparison<Entry> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private static void SortFarFirst(Entry[] items, int count) => items.AsSpan(0, count).Sort(FarFirst);

    private readonly record struct Entry(WorldText Label, Vector2 Screen, float Depth, float Pixels);
}
