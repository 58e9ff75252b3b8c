using Raylib_cs;

namespace Liftwell.Desktop.Platform;

/// <summary>Saves what has been drawn so far this frame as an image file (PNG by the file's extension).</summary>
public static class Screenshot
{
    /// <summary>
    /// Reads the frame being drawn (call before EndDrawing, after the last draw) and writes it to
    /// <paramref name="path"/>, creating its folder. Throws <see cref="ScreenshotException"/> naming the file
    /// and the reason on failure.
    /// </summary>
    public static void SaveCurrentFrame(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("Screenshot path is empty.", nameof(path));
        var full = Path.GetFullPath(path);
        var extension = Path.GetExtension(full).ToLowerInvariant();
        if (extension is not (".png" or ".bmp" or ".qoi"))
            throw new ArgumentException($"Screenshot '{path}' must end in .png, .bmp or .qoi.", nameof(path));
        if (Directory.Exists(full)) throw new ScreenshotException(full, "it is a folder");
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException(full, $"its folder '{folder}' could not be made ({e.Message.TrimEnd('.')})");
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width == 0 || image.Height == 0) throw new ScreenshotException(full, "the screen could not be read");
            if (!Raylib.ExportImage(image, full)) throw new ScreenshotException(full, "the image file could not be created there");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
