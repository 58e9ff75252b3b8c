/*
 * Gives each icon one shared Sprite, identified by a string. MachineKinds.Icon picks among them
 * for machines and ForItem does so for carried goods. The string is what the painting side knows,
 * so changing one here means changing it there too.
 */
namespace Liftwell.Game.Level;

/// <summary>
/// The icons of the gym, by name. The desktop program paints each name; the game only passes them around.
/// </summary>
public static class Sprites
{
    public static readonly Sprite Cash = new("cash");
    public static readonly Sprite Coin = new("coin");
    public static readonly Sprite Follower = new("follower");
    /// <summary>
    /// The string need not follow the field's name, so look it up here and do not derive it.
    /// </summary>
    public static readonly Sprite Experience = new("xp");
    public static readonly Sprite Lock = new("lock");
    public static readonly Sprite Arrow = new("arrow");
    public static readonly Sprite Hand = new("hand");
    public static readonly Sprite Treadmill = new("treadmill");
    public static readonly Sprite Dumbbell = new("dumbbell");
    public static readonly Sprite Bike = new("bike");
    public static readonly Sprite Boxing = new("boxing");
    public static readonly Sprite Yoga = new("yoga");
    public static readonly Sprite Water = new("water");
    public static readonly Sprite Protein = new("protein");
    public static readonly Sprite Belt = new("belt");
    public static readonly Sprite Mat = new("mat");
    public static readonly Sprite BarBackground = new("bar-bg");
    public static readonly Sprite BarFill = new("bar-fill");
    public static readonly Sprite Panel = new("panel");
    public static readonly Sprite Button = new("button");
    public static readonly Sprite Trainer = new("trainer");

    /// <summary>
    /// A yoga item shows the rolled-mat icon, while Yoga is the icon of the yoga machine. A type
    /// not listed falls back to Hand without an error, so a new FreightType needs its own case to
    /// get its own icon.
    /// </summary>
    public static Sprite ForItem(FreightType type) => type switch
    {
        FreightType.Water => Water,
        FreightType.Protein => Protein,
        FreightType.BoxBelt => Belt,
        FreightType.GreenYoga => Mat,
        _ => Hand,
    };
}
