using System.Numerics;

namespace Liftwell.Desktop.Platform;

/// <summary>
/// The screen size the game lays itself out for. A minimised window reports an empty drawing area (0 wide or
/// 0 high); the camera's aspect and the canvas scale would turn into NaN there and the HUD's screen positions
/// with them, so an empty size keeps the last real one.
/// </summary>
public sealed class ScreenSizeKeeper
{
    private Vector2 last;

    public ScreenSizeKeeper(Vector2 initial) => last = initial;

    /// <summary>The size to use for a drawing area that reports <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public Vector2 Update(int width, int height)
    {
        if (width >= 1 && height >= 1) last = new Vector2(width, height);
        return last;
    }
}
