/*
 * Shared colour values that Props and Sparkle read while they build shapes. PropBuilder.Shape puts
 * the value into a new material at that moment, so one entry here sets the look of several
 * unrelated objects.
 */
namespace Liftwell.Game.Level;

/// <summary>The gym's colours, in one place so the whole level reads as one style.</summary>
public static class Palette
{
    public static readonly Color Floor = Color.FromHex("#C9A27A");
    public static readonly Color FloorDark = Color.FromHex("#B48C66");
    public static readonly Color Outside = Color.FromHex("#8FBF6A");
    public static readonly Color Path = Color.FromHex("#D8D2C4");
    /// <summary>
    /// Not for walls alone: the glove's cuff and the water cooler's stand use it too.
    /// </summary>
    public static readonly Color Wall = Color.FromHex("#EDE6DA");
    public static readonly Color WallTrim = Color.FromHex("#5B7C99");
    public static readonly Color BoxingFloor = Color.FromHex("#4F6D8F");
    public static readonly Color YogaFloor = Color.FromHex("#B9D7A8");
    public static readonly Color Metal = Color.FromHex("#5A5F66");
    public static readonly Color MetalLight = Color.FromHex("#9AA1A9");
    /// <summary>
    /// Also colours the bike seat, the protein tub's lid and the reception screen.
    /// </summary>
    public static readonly Color Rubber = Color.FromHex("#2E3136");
    public static readonly Color Accent = Color.FromHex("#2FB5A8");
    public static readonly Color AccentWarm = Color.FromHex("#F28C38");
    /// <summary>
    /// OpenShelf multiplies this by 0.8 for the shelf's back, so that shade follows a change here.
    /// </summary>
    public static readonly Color Wood = Color.FromHex("#9B6B43");
    public static readonly Color Desk = Color.FromHex("#3F5F7F");
    public static readonly Color Leather = Color.FromHex("#B23A3A");
    public static readonly Color Water = Color.FromHex("#4FB3FF");
    public static readonly Color Protein = Color.FromHex("#F2C14E");
    public static readonly Color Belt = Color.FromHex("#D4AF37");
    public static readonly Color YogaMat = Color.FromHex("#5CC96B");
    public static readonly Color Cash = Color.FromHex("#6CC24A");
    /// <summary>
    /// Built from components because it needs a fourth one, 0.35, which the six-digit hex entries
    /// do not give.
    /// </summary>
    public static readonly Color ZoneFill = new(1f, 1f, 1f, 0.35f);
    public static readonly Color ZoneEdge = Color.FromHex("#FFFFFF");
    public static readonly Color Plant = Color.FromHex("#3E8E41");
    public static readonly Color Pot = Color.FromHex("#A0522D");
}
