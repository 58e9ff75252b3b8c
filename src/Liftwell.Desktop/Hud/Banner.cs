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
        if (lines.Count == 0 || wrappedAt != size)
        {
            lines.Clear();
            Wrap(text, size, MaxWidth * scale);
            wrappedAt = size;
        }
        float lineHeight = size * 1.3f;
        float pad = 16f * scale;
        var boxSize = new Vector2(MathF.Min(MaxWidth * scale + 2 * pad, screen.X - 20f), lines.Count * lineHeight + 2 * pad);
        var topLeft = new Vector2((screen.X - boxSize.X) * 0.5f, 92f * scale);
        UiShapes.Panel(topLeft, boxSize, 14f * scale, UiShapes.ColorWithAlpha(color, alpha * color.A / 255f), scale);
        var white = UiShapes.ColorWithAlpha(new RayColor(255, 255, 255, 255), alpha);
        for (int i = 0; i < lines.Count; i++)
        {
            var anchor = new Vector2(screen.X * 0.5f, topLeft.Y + pad + lineHeight * (i + 0.5f));
            text.Draw(lines[i], null, anchor, new Vector2(0.5f, 0.5f), new TextStyle(size, white, TextAlignment.Center, Bold: true));
        }
    }

    /// <summary>Breaks the message into lines that fit <paramref name="width"/> pixels (once per message).</summary>
    private void Wrap(TextDrawer text, float size, float width)
    {
        var words = Message.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && text.Measure(candidate, null, size, bold: true).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
    }
}
