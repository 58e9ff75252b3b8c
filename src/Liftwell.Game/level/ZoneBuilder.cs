/*
 * Builds a purchase zone as one object under the given parent: a floor patch with four edge
 * strips, a trigger box, a floating label and a save id. The `BuyRect` comes last because it takes
 * the finished label, along with the target and the starting state, and it is what the caller gets
 * back.
 */
using Furniture;
using Liftwell.Engine.Saving;

namespace Liftwell.Game.Level;

/// <summary>Purchase zones: a patch of floor with a price label over it that unlocks its target when paid.</summary>
public static class ZoneBuilder
{
    /// <summary>
    /// The label receives this pattern with `{0}` still unfilled; sprite index 0 is the sole entry
    /// of its sheet.
    /// </summary>
    public const string PriceFormat = "{0} <sprite index=0>";

    public static BuyRect Zone(World world, GymLayers layers, Transform parent, string name, Vector3 position, Vector2 size, int price, GameObject target, bool bought)
    {
        // Both checks precede `CreateObject`, so rejected level data leaves no half-built zone in
        // the world.
        if (target is null) throw new LevelDataException(name, "a purchase zone needs a target");
        if (price < 1) throw new LevelDataException(name, $"a purchase zone needs a price of at least 1, not {price}");
        var o = world.CreateObject($"Zone {name}", parent);
        o.Layer = layers.Interactive;
        o.Transform.Position = position;
        o.Shape("fill", MeshShape.Plane, new Vector3(0, 0.015f, 0), new Vector3(size.X, 1, size.Y), Palette.ZoneFill);
        // Strips are centred on the border: with size.X = 2, edge-e spans x 0.96 to 1.04.
        float t = 0.08f;
        o.Shape("edge-n", MeshShape.Box, new Vector3(0, 0.02f, size.Y / 2), new Vector3(size.X, 0.02f, t), Palette.ZoneEdge);
        o.Shape("edge-s", MeshShape.Box, new Vector3(0, 0.02f, -size.Y / 2), new Vector3(size.X, 0.02f, t), Palette.ZoneEdge);
        o.Shape("edge-e", MeshShape.Box, new Vector3(size.X / 2, 0.02f, 0), new Vector3(t, 0.02f, size.Y), Palette.ZoneEdge);
        o.Shape("edge-w", MeshShape.Box, new Vector3(-size.X / 2, 0.02f, 0), new Vector3(t, 0.02f, size.Y), Palette.ZoneEdge);
        o.TriggerBox(new Vector3(0, 0.5f, 0), new Vector3(size.X, 1f, size.Y));
        var label = o.AddComponent<WorldText>(w =>
        {
            w.Text = PriceFormat; w.FontSize = 30; w.Color = Color.White; w.Offset = new Vector3(0, 0.6f, 0);
            w.SpriteSheet = new List<Sprite> { Sprites.Cash };
        });
        // The id derives from the name alone, so zones need distinct names, and renaming one
        // changes its id.
        o.AddComponent<SaveId>(s => s.Id = $"zone:{name}");
        return o.AddComponent<BuyRect>(z =>
        {
            z.target = target;
            z.label = label;
            // A bought zone starts with nothing left to pay: price 50 gives `Price` 0, though the
            // argument must still be at least 1.
            z.state = new BuyRect.State { Price = bought ? 0 : price, IsBought = bought };
        });
    }
}
