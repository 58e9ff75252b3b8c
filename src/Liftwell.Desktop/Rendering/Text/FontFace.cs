using Raylib_cs;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>
/// One loaded raylib font and its glyph advances copied into managed tables, so measuring text needs no
/// native calls and allocates nothing. Codepoints the font lacks measure and draw as '?'.
/// </summary>
public sealed class FontFace : IGlyphMetrics, IDisposable
{
    private readonly float[] latin = new float[256];
    private readonly Dictionary<int, float> others = new();
    private readonly float fallback;
    private bool disposed;

    public unsafe FontFace(string path, int pixelSize, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' is missing.", path);
        Font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (Font.Texture.Id == 0 || Font.GlyphCount == 0 || Font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"Font file '{path}' could not be loaded at {pixelSize} px.");
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        Path = path;
        PixelSize = pixelSize;

        float question = 0;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            float advance = (glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width) / Font.BaseSize;
            if (glyph.Value == '?') question = advance;
            if (glyph.Value is >= 0 and < 256) latin[glyph.Value] = advance;
            else others[glyph.Value] = advance;
        }
        fallback = question;
        for (int c = 0; c < latin.Length; c++)
            if (latin[c] == 0 && c >= 32) latin[c] = fallback;
        FindWhiteTexel();
    }

    /// <summary>
    /// raylib leaves a 3 × 3 white block in the bottom-right corner of a font atlas. Drawing shapes through it
    /// (<see cref="UseForShapes"/>) keeps text and icons in one draw call instead of switching textures.
    /// </summary>
    private void FindWhiteTexel()
    {
        var image = Raylib.LoadImageFromTexture(Font.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            if (w < 3 || h < 3) return;
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R < 250 || c.G < 250 || c.B < 250 || c.A < 250) return;
                }
            WhiteTexel = new Rectangle(w - 2, h - 2, 1, 1);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The atlas's white texel, or an empty rectangle when the atlas has none.</summary>
    public Rectangle WhiteTexel { get; private set; }

    /// <summary>Makes raylib's shape drawing sample this atlas's white texel (no-op when there is none).</summary>
    public void UseForShapes()
    {
        if (WhiteTexel.Width > 0) Raylib.SetShapesTexture(Font.Texture, WhiteTexel);
    }

    public Font Font { get; }
    public string Path { get; }
    public int PixelSize { get; }

    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256u) return latin[codepoint];
        return others.TryGetValue(codepoint, out float a) ? a : fallback;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadFont(Font);
    }
}
