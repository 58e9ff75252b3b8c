using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Raylib_cs;
using Image = Liftwell.Engine.Interface.Image;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Hud;

/// <summary>
/// Draws the interface layer of a world in its draw order: images as rounded panels, raised buttons, pill
/// bars or icons by their sprite's name, with their fill amounts (horizontal, vertical, radial), and text labels
/// with their inline icons, everything faded by its canvas groups. Buttons that cannot be pressed now (and
/// what is drawn on them) are greyed out. Reuses its lists, so steady drawing allocates nothing.
/// </summary>
public sealed class HudRenderer
{
    /// <summary>Corner radius of panels, in canvas units.</summary>
    public const float PanelRadius = 14f;

    /// <summary>
    /// Graphics the draw list holds before it first grows: the gym's interface has about sixty, which leaves
    /// room for some two hundred reward icons in flight at once, so a new peak of icons grows nothing.
    /// </summary>
    public const int InitialItems = 256;

    private readonly List<InterfaceDrawItem> items = new(InitialItems);
    private readonly List<LabelRun> labelRuns = new(TextDrawer.InitialRuns);
    // The digits of a counting label (the wallet): written here each frame, so a new number builds no string.
    private readonly TextBuffer digits = new(16);
    private readonly List<PlacedRun> fitted = new(TextDrawer.InitialRuns);
    private readonly HashSet<Component> reported = new();

    /// <summary>Number of graphics the last frame drew.</summary>
    public int LastDrawn => items.Count;

    public void Draw(World world, TextDrawer text, IconPainter icons)
    {
        world.Interface.CollectDrawList(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Image is { } image) DrawImage(image, item, icons);
            else if (item.Label is { } label) DrawLabel(label, item, text);
        }
    }

    private void DrawImage(Image image, in InterfaceDrawItem item, IconPainter icons)
    {
        var color = ColorConvert.ToRay(image.Color, item.Alpha);
        if (color.A == 0 || item.Size.X < 0.5f || item.Size.Y < 0.5f) return;
        bool disabled = IsOnDisabledButton(image);
        if (disabled) color = UiShapes.Disabled(color);
        float scale = MathF.Min(item.Scale.X, item.Scale.Y);
        var kind = SpriteKinds.Of(image.Sprite);
        var (topLeft, size) = image.FilledRect(item.TopLeft, item.Size);

        switch (kind)
        {
            case SpriteKind.Plain:
                if (image.Fill == FillMethod.Radial) DrawRadial(image, item, color);
                else Raylib.DrawRectangleRec(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), color);
                return;
            case SpriteKind.Panel:
                if (image.Fill == FillMethod.Radial) DrawRadial(image, item, color);
                else UiShapes.Panel(topLeft, size, PanelRadius * scale, color, scale);
                return;
            case SpriteKind.Button:
                UiShapes.Button(topLeft, size, PanelRadius * 0.8f * scale, color, scale);
                return;
            case SpriteKind.Bar:
                if (image.Fill == FillMethod.Radial) DrawRadial(image, item, color);
                else if (size.X >= 1f && size.Y >= 1f) UiShapes.Bar(topLeft, size, MathF.Min(item.Size.X, item.Size.Y) * 0.5f, color, image.Sprite!.Name == "bar-bg", scale);
                return;
            default:
                DrawIcon(image, item, color, icons);
                return;
        }
    }

    private void DrawIcon(Image image, in InterfaceDrawItem item, RayColor color, IconPainter icons)
    {
        var name = image.Sprite!.Name;
        var centre = item.TopLeft + item.Size * 0.5f;
        float size = MathF.Min(item.Size.X, item.Size.Y);
        float degrees = ScreenDegrees(image.Transform.Rotation);
        bool clipped = image.Fill is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f;
        if (image.Fill == FillMethod.Radial && image.FillAmount < 1f)
        {
            // The rest of a radial fill shows as a faint disc behind the growing pie.
            UiShapes.Pie(centre, size * 0.5f, 1f, UiShapes.ColorWithAlpha(new RayColor(0, 0, 0, 255), 0.25f * color.A / 255f));
            UiShapes.Pie(centre, size * 0.5f, image.FillAmount, UiShapes.ColorWithAlpha(color, 0.55f * color.A / 255f));
        }
        if (clipped)
        {
            var (topLeft, shown) = image.FilledRect(item.TopLeft, item.Size);
            if (shown.X < 0.5f || shown.Y < 0.5f) return;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y), (int)MathF.Ceiling(shown.X), (int)MathF.Ceiling(shown.Y));
        }
        if (!icons.Draw(name, centre, size, color, degrees) && FirstReport(image))
            image.World.Log.Warning($"Image '{image.Name}' names the icon \"{name}\", which the game cannot draw.");
        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    private static void DrawRadial(Image image, in InterfaceDrawItem item, RayColor color)
    {
        var centre = item.TopLeft + item.Size * 0.5f;
        UiShapes.Pie(centre, MathF.Min(item.Size.X, item.Size.Y) * 0.5f, image.FillAmount, color);
    }

    private void DrawLabel(TextLabel label, in InterfaceDrawItem item, TextDrawer text)
    {
        if (!label.ShowsNumber && string.IsNullOrEmpty(label.Text)) return;
        var color = ColorConvert.ToRay(label.Color, item.Alpha);
        if (color.A == 0) return;
        if (IsOnDisabledButton(label)) color = UiShapes.Disabled(color);
        float pixels = label.FontSize * item.Scale.Y;
        if (pixels < 4f) return;
        float x, pivotX;
        switch (label.Alignment)
        {
            case TextAlignment.Left: x = item.TopLeft.X; pivotX = 0f; break;
            case TextAlignment.Right: x = item.TopLeft.X + item.Size.X; pivotX = 1f; break;
            default: x = item.TopLeft.X + item.Size.X * 0.5f; pivotX = 0.5f; break;
        }
        var anchor = new Vector2(x, item.TopLeft.Y + item.Size.Y * 0.5f);
        LabelRunsOf(label, labelRuns, digits);
        pixels = LabelPixels(labelRuns, pixels, item.Size.X, text.Fonts.Pick(pixels, isBold: true), fitted);
        var style = new TextStyle(pixels, color, label.Alignment, Bold: true, Effect: TextEffect.Shadow);
        text.DrawRuns(labelRuns, anchor, new Vector2(pivotX, 0.5f), style);
        if (text.LastHadUnknownIcon && FirstReport(label))
            label.World.Log.Warning($"Label '{label.Name}' (\"{label.Text}\") names an icon the game cannot draw.");
    }

    /// <summary>
    /// What a label draws: the runs the label itself parsed (kept until its text changes), so the HUD draws
    /// the same tags as icons that the label reads as icons. A tag outside the sheet is reported by the label.
    /// A label showing a number draws its digits from <paramref name="digits"/>, which holds them until the next call.
    /// </summary>
    internal static void LabelRunsOf(TextLabel label, List<LabelRun> runs, TextBuffer digits)
    {
        if (!label.ShowsNumber)
        {
            EngineRuns.Into(label.GetRuns(), runs);
            return;
        }
        runs.Clear();
        runs.Add(new LabelRun(LabelRunKind.Text, digits.Clear().Append(label.Number).Memory));
    }

    /// <summary>
    /// The font size a label draws its <paramref name="runs"/> in: its own, or smaller where its one line would
    /// be wider than its box, <paramref name="boxWidth"/> pixels (the wallet reaches ten digits, the level label
    /// "LEVEL 10" and more).
    /// </summary>
    internal static float LabelPixels(List<LabelRun> runs, float pixels, float boxWidth, IGlyphMetrics metrics, List<PlacedRun> scratch) =>
        LabelLayout.SizeToFit(runs, metrics, pixels, boxWidth, scratch);

    /// <summary>A graphic on a button, or inside one, that is switched on but not interactable.</summary>
    private static bool IsOnDisabledButton(Component graphic)
    {
        var button = graphic.GetComponentInParent<Button>();
        return button is not null && button.IsActiveAndEnabled && !button.Interactable;
    }

    /// <summary>
    /// The on-screen turn of an element, clockwise in degrees: the interface turns elements about z with y up,
    /// the screen has y down, so a counter-clockwise turn in the canvas is a counter-clockwise turn on screen.
    /// </summary>
    internal static float ScreenDegrees(Quaternion rotation)
    {
        float radians = 2f * MathF.Atan2(rotation.Z, rotation.W);
        if (MathF.Abs(radians) < 1e-4f) return 0f;
        return -radians * (180f / MathF.PI);
    }

    /// <summary>
    /// True the first time a graphic is found naming an icon the game cannot draw: the warning is said, and its
    /// text built, once, not in every frame the graphic is drawn.
    /// </summary>
    private bool FirstReport(Component graphic) => reported.Add(graphic);
}
