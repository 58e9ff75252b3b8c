using Raylib_cs;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>A saved frame, read back for checks (raylib reads image files without a window).</summary>
public sealed class ScreenshotImage
{
    private readonly Color[] pixels;

    private ScreenshotImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => pixels[y * Width + x];

    public static ScreenshotImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new IOException($"Screenshot '{path}' could not be read.");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new ScreenshotImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Share (0..1) of the pixels in a rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                all++;
                if (test(this[x, y])) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    public double Share(Func<Color, bool> test) => Share(0, 0, Width, Height, test);

    /// <summary>Number of different colours, each channel cut to 32 levels.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        foreach (var c in pixels) seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        return seen.Count;
    }
}

/// <summary>Colour families the gym is drawn in.</summary>
public static class Colours
{
    /// <summary>The warm wooden floor of the hall, lit or in shade: orange-brown, light enough.</summary>
    public static bool Floor(Color c) => c.R > c.G && c.G > c.B && c.R - c.B > 45 && c.R > 110 && Hue(c) is >= 15 and <= 45;

    /// <summary>The dark blue-grey HUD panels.</summary>
    public static bool Panel(Color c) => c.R < 90 && c.G < 95 && c.B < 110 && c.B >= c.R;

    /// <summary>Cash-note green.</summary>
    public static bool CashGreen(Color c) => c.G > 100 && c.G > c.R + 30 && c.G > c.B + 20;

    private static double Hue(Color c)
    {
        double r = c.R / 255.0, g = c.G / 255.0, b = c.B / 255.0;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max - min < 1e-6) return 0;
        double h = max == r ? (g - b) / (max - min) % 6 : max == g ? (b - r) / (max - min) + 2 : (r - g) / (max - min) + 4;
        return (h * 60 + 360) % 360;
    }
}
