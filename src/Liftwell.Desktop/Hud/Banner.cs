using System.Numerics;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Hud;

/// <summary>
/// A message across the top of the screen for a few seconds (a save that could not be read, a save that
/// failed), fading out at the end. Time is counted in real seconds, paused or not.
/// </summary>
public sealed class Banner
{
    public const float DefaultSeconds = 7f;
    private const float FadeSeconds = 0.6f;
    private const float MaxWidth = 820f;

    private readonly List<string> lines = new();
    private float remaining;
    private RayColor color;
    private float wrappedAt;
    private float wrappedWidth;

    public bool Visible => remaining > 0f;
    public string Message { get; private set; } = "";

    public void Show(string message, RayColor background, float seconds = DefaultSeconds)
    {
        Message = message;
        color = background;
        remaining = seconds;
        lines.Clear();
    }

    public void Tick(float realSeconds)
    {
        if (remaining > 0f) remaining = MathF.Max(0f, remaining - realSeconds);
    }

    public void Draw(TextDrawer text, Vector2 screen, float scale)
    {
        if (!Visible) return;
        float alpha = Math.Clamp(remaining / FadeSeconds, 0f, 1f);
        float size = 22f * scale;
        var frame = FrameFor(screen, scale);
        if (lines.Count == 0 || wrappedAt != size || wrappedWidth != frame.TextWidth)
        {
            Rewrap(text, size, frame.TextWidth);
            wrappedAt = size;
            wrappedWidth = frame.TextWidth;
        }
        float lineHeight = size * 1.3f;
        var boxSize = new Vector2(frame.BoxWidth, lines.Count * lineHeight + 2 * frame.Pad);
        var topLeft = new Vector2((screen.X - boxSize.X) * 0.5f, 92f * scale);
        UiShapes.Panel(topLeft, boxSize, 14f * scale, UiShapes.ColorWithAlpha(color, alpha * color.A / 255f), scale);
        var white = UiShapes.ColorWithAlpha(new RayColor(255, 255, 255, 255), alpha);
        for (int i = 0; i < lines.Count; i++)
        {
            var anchor = new Vector2(screen.X * 0.5f, topLeft.Y + frame.Pad + lineHeight * (i + 0.5f));
            text.Draw(lines[i], null, anchor, new Vector2(0.5f, 0.5f), new TextStyle(size, white, TextAlignment.Center, Bold: true));
        }
    }

    // Apart from Draw, so the measuring closure is made only when the lines are wrapped again.
    private void Rewrap(TextDrawer text, float size, float width)
    {
        lines.Clear();
        Wrap(Message, width, line => text.Measure(line, null, size, bold: true).X, lines);
    }

    /// <summary>How wide the banner's box is on a screen, its inner padding and the width its lines wrap to.</summary>
    internal readonly record struct BannerFrame(float BoxWidth, float Pad, float TextWidth);

    /// <summary>
    /// The box is a fixed width at the HUD's scale, narrowed to the screen less a margin on a narrow window;
    /// the lines wrap to the box less its padding, so a narrow window keeps the text inside the box.
    /// </summary>
    internal static BannerFrame FrameFor(Vector2 screen, float scale)
    {
        float pad = 16f * scale;
        float box = MathF.Max(MathF.Min(MaxWidth * scale + 2 * pad, screen.X - 20f), 2 * pad + 1f);
        return new BannerFrame(box, pad, box - 2 * pad);
    }

    /// <summary>Breaks <paramref name="message"/> into lines that fit <paramref name="width"/> pixels as <paramref name="measure"/> measures them (once per message).</summary>
    internal static void Wrap(string message, float width, Func<string, float> measure, List<string> into)
    {
        var words = message.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > width)
            {
                into.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) into.Add(line);
    }
}
