using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Hud;

/// <summary>How an image of the HUD is drawn, by the name of its sprite.</summary>
public enum SpriteKind
{
    /// <summary>No sprite: a plain rectangle of the image's colour.</summary>
    Plain,
    /// <summary>"panel": a rounded panel with a soft shadow.</summary>
    Panel,
    /// <summary>"button": a raised rounded button.</summary>
    Button,
    /// <summary>"bar-bg", "bar-fill": a pill-shaped bar.</summary>
    Bar,
    /// <summary>Anything else: an icon painted by name.</summary>
    Icon,
}

public static class SpriteKinds
{
    public static SpriteKind Of(Sprite? sprite)
    {
        if (sprite is null || string.IsNullOrEmpty(sprite.Name)) return SpriteKind.Plain;
        return sprite.Name switch
        {
            "panel" => SpriteKind.Panel,
            "button" => SpriteKind.Button,
            "bar-bg" or "bar-fill" => SpriteKind.Bar,
            _ => SpriteKind.Icon,
        };
    }
}
