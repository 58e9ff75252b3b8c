namespace Liftwell.Desktop.Rendering.Text;

/// <summary>
/// The game's fonts (DejaVu Sans, regular and bold, shipped in Assets/Fonts) at two raster sizes: 48 px,
/// crisp from about 20 px up, and a small one for smaller text. Loaded once, after the window opens.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int LargePixels = 48;
    public const int SmallPixels = 20;

    /// <summary>Text below this size draws from the small raster.</summary>
    public const float SmallTextBelow = 21f;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly FontFace regular, regularSmall, bold, boldSmall;

    private FontSet(FontFace regular, FontFace regularSmall, FontFace bold, FontFace boldSmall)
    {
        this.regular = regular;
        this.regularSmall = regularSmall;
        this.bold = bold;
        this.boldSmall = boldSmall;
    }

    /// <summary>The folder of the shipped fonts beside the program.</summary>
    public static string DefaultDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Loads both faces at both sizes from <paramref name="directory"/>; throws naming a missing or broken file.</summary>
    public static FontSet Load(string? directory = null)
    {
        directory ??= DefaultDirectory;
        var codepoints = Codepoints();
        var loaded = new List<FontFace>();
        try
        {
            FontFace Face(string file, int size)
            {
                var f = new FontFace(System.IO.Path.Combine(directory, file), size, codepoints);
                loaded.Add(f);
                return f;
            }
            return new FontSet(Face(RegularFile, LargePixels), Face(RegularFile, SmallPixels), Face(BoldFile, LargePixels), Face(BoldFile, SmallPixels));
        }
        catch
        {
            foreach (var f in loaded) f.Dispose();
            throw;
        }
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> with.</summary>
    public FontFace Pick(float pixelSize, bool isBold) =>
        pixelSize < SmallTextBelow ? (isBold ? boldSmall : regularSmall) : (isBold ? bold : regular);

    /// <summary>Printable ASCII, Latin-1 and a few signs the interface uses (€, ×, •, …, arrows).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        // Shapes may be drawing through one of these atlases; give raylib its own white texture back.
        Raylib_cs.Raylib.SetShapesTexture(default, default);
        regular.Dispose();
        regularSmall.Dispose();
        bold.Dispose();
        boldSmall.Dispose();
    }
}
