/*
 * Builds each object from child shapes added through PropBuilder's Box and Shape, with colours
 * from Palette; MachineKinds.Decorate chooses among the machine methods by kind. Positions are
 * centres and sizes are full extents, so a part standing on the floor has a y of half its height.
 * Cylinders stand along y; Roll(90) lays them along x and Pitch(90) along z. The methods keep no
 * state, and a second call on the same object adds a second set of children. They add no
 * colliders, so a machine's footprint in MachineKinds.Solid has to be changed along with its
 * looks.
 */
namespace Liftwell.Game.Level;

/// <summary>
/// The looks of the gym's furniture, machines, providers and items, built from low-poly shapes. Each
/// method decorates an existing object (live or template) whose origin stands on the floor, facing +z.
/// </summary>
public static class Props
{
    public static void Treadmill(GameObject o)
    {
        o.Box("deck", new(0, 0.12f, 0), new(0.9f, 0.24f, 2.0f), Palette.Metal);
        // Spans y 0.23 to 0.27, sunk 0.01 into the deck, whose top is at 0.24. MachineKinds.Seat
        // puts the client at y 0.26, so a change of belt height needs a matching change there.
        o.Box("belt", new(0, 0.25f, 0.05f), new(0.7f, 0.04f, 1.8f), Palette.Rubber);
        o.Box("postL", new(-0.42f, 0.65f, 0.85f), new(0.08f, 1.1f, 0.08f), Palette.MetalLight);
        o.Box("postR", new(0.42f, 0.65f, 0.85f), new(0.08f, 1.1f, 0.08f), Palette.MetalLight);
        o.Box("console", new(0, 1.22f, 0.9f), new(0.9f, 0.12f, 0.3f), Palette.Accent, PropBuilder.Pitch(-25));
        o.Box("rail", new(0, 1.05f, 0.65f), new(0.95f, 0.05f, 0.05f), Palette.MetalLight);
    }

    public static void DumbbellBench(GameObject o)
    {
        o.Box("pad", new(0, 0.45f, 0), new(0.45f, 0.12f, 1.5f), Palette.Leather);
        o.Box("legF", new(0, 0.2f, 0.55f), new(0.4f, 0.4f, 0.08f), Palette.Metal);
        o.Box("legB", new(0, 0.2f, -0.55f), new(0.4f, 0.4f, 0.08f), Palette.Metal);
        // Stands at +x, with the pad between it and the client, whom MachineKinds.Seat places at x
        // -0.75.
        o.Box("rack", new(0.9f, 0.35f, 0), new(0.35f, 0.7f, 1.0f), Palette.Metal);
        for (int i = 0; i < 3; i++)
        {
            // Rolled to lie along x, at z -0.3, 0 and 0.3. With a radius of 0.09 the lowest point
            // is 0.66, so each bell sinks 0.04 into the rack's top at 0.7 and does not appear to
            // float.
            o.Shape($"bell{i}", MeshShape.Cylinder, new(0.9f, 0.75f, -0.3f + i * 0.3f), new(0.18f, 0.3f, 0.18f), Palette.Rubber, PropBuilder.Roll(90));
        }
    }

    /// <summary>A hand-held dumbbell (equipment that goes to a client's hand).</summary>
    public static void Dumbbell(GameObject o)
    {
        // Centred on the origin, not standing on it, because the object is held in a hand. The
        // weights turn their axis onto z to match the bar; each covers 0.10 to 0.18 from the
        // centre, which hides the bar's end at 0.15.
        o.Box("bar", Vector3.Zero, new(0.05f, 0.05f, 0.3f), Palette.MetalLight);
        o.Shape("weightA", MeshShape.Cylinder, new(0, 0, 0.14f), new(0.14f, 0.08f, 0.14f), Palette.Rubber, PropBuilder.Pitch(90));
        o.Shape("weightB", MeshShape.Cylinder, new(0, 0, -0.14f), new(0.14f, 0.08f, 0.14f), Palette.Rubber, PropBuilder.Pitch(90));
    }

    /// <summary>A boxing glove (equipment that goes to a client's hand).</summary>
    public static void Glove(GameObject o)
    {
        o.Shape("glove", MeshShape.Sphere, Vector3.Zero, new(0.2f, 0.2f, 0.24f), Palette.Leather);
        // Reaches from z -0.16 to -0.08, overlapping the glove, which ends at -0.12, so no gap
        // shows between them.
        o.Box("cuff", new(0, 0, -0.12f), new(0.14f, 0.14f, 0.08f), Palette.Wall);
    }

    public static void ExerciseBike(GameObject o)
    {
        o.Box("base", new(0, 0.06f, 0), new(0.5f, 0.12f, 1.3f), Palette.Metal);
        o.Box("frame", new(0, 0.5f, -0.1f), new(0.12f, 0.8f, 0.12f), Palette.MetalLight, PropBuilder.Pitch(20));
        o.Box("seat", new(0, 0.85f, -0.3f), new(0.3f, 0.08f, 0.35f), Palette.Rubber);
        o.Box("column", new(0, 0.75f, 0.45f), new(0.1f, 1.0f, 0.1f), Palette.MetalLight, PropBuilder.Pitch(-15));
        o.Box("bars", new(0, 1.2f, 0.55f), new(0.6f, 0.06f, 0.06f), Palette.Accent);
        // Rolled so that its axle lies along x, like a wheel facing forward. Its bottom is at 0.35
        // - 0.25 = 0.10, just inside the base, whose top is at 0.12.
        o.Shape("flywheel", MeshShape.Cylinder, new(0, 0.35f, 0.35f), new(0.5f, 0.1f, 0.5f), Palette.AccentWarm, PropBuilder.Roll(90));
    }

    public static void PunchingBag(GameObject o)
    {
        o.Box("post", new(0, 1.3f, -0.7f), new(0.12f, 2.6f, 0.12f), Palette.Metal);
        // Runs from z -0.75 to 0.05, from behind the post to just past the chain and bag at z 0.
        o.Box("arm", new(0, 2.55f, -0.35f), new(0.1f, 0.1f, 0.8f), Palette.Metal);
        o.Box("chain", new(0, 2.3f, 0), new(0.03f, 0.5f, 0.03f), Palette.MetalLight);
        o.Shape("bag", MeshShape.Capsule, new(0, 1.35f, 0), new(0.55f, 1.3f, 0.55f), Palette.Leather, shadow: true);
        // Lifted 0.01 so that it does not coincide with a floor at y 0. It covers z -0.1 to 1.3,
        // which includes the client's place at z 0.85 from MachineKinds.Seat.
        o.Shape("mat", MeshShape.Plane, new(0, 0.01f, 0.6f), new(1.4f, 1f, 1.4f), Palette.Rubber);
    }

    public static void YogaMat(GameObject o)
    {
        // Its top is at 0.04, the height at which MachineKinds.Seat places the client; keep the
        // two equal.
        o.Box("mat", new(0, 0.02f, 0), new(0.8f, 0.04f, 1.9f), Palette.YogaMat);
        o.Shape("roll", MeshShape.Cylinder, new(0, 0.06f, 0.95f), new(0.12f, 0.8f, 0.12f), Palette.YogaMat * 0.8f, PropBuilder.Roll(90));
    }

    public static void WaterCooler(GameObject o)
    {
        o.Box("stand", new(0, 0.5f, 0), new(0.55f, 1.0f, 0.55f), Palette.Wall);
        o.Shape("jug", MeshShape.Cylinder, new(0, 1.3f, 0), new(0.42f, 0.6f, 0.42f), Palette.Water);
        o.Box("tap", new(0, 0.8f, 0.3f), new(0.12f, 0.08f, 0.1f), Palette.Accent);
    }

    /// <summary>An open shelf: a back, two sides and three boards, the tubs standing on the boards in front.</summary>
    public static void ProteinShelf(GameObject o)
    {
        OpenShelf(o, width: 1.4f, height: 1.8f, depth: 0.45f, boards: 3);
        // One row per board, so this count must match the boards argument above. A board's top is
        // at 0.04 + row * 0.55 and a tub's half height is 0.15, which gives 0.19 + row * 0.55; row
        // 2 has its centre at 1.29.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
                o.Shape($"tub{row}{i}", MeshShape.Cylinder, new(-0.5f + i * 0.33f, 0.19f + row * 0.55f, 0.04f), new(0.22f, 0.3f, 0.22f), Palette.Protein);
    }

    public static void BeltRack(GameObject o)
    {
        o.Box("frame", new(0, 0.8f, 0), new(1.2f, 1.6f, 0.3f), Palette.Metal);
        // Belts 0.25 wide placed every 0.35 leave gaps of 0.1. They start at z 0.175, in front of
        // the frame's face at 0.15.
        for (int i = 0; i < 3; i++)
            o.Box($"belt{i}", new(-0.35f + i * 0.35f, 0.9f, 0.2f), new(0.25f, 0.7f, 0.05f), Palette.Belt);
    }

    /// <summary>An open shelf with the rolled mats standing upright on its bottom board.</summary>
    public static void MatShelf(GameObject o)
    {
        OpenShelf(o, width: 1.2f, height: 1.4f, depth: 0.5f, boards: 2);
        // The y is the board's thickness plus half the roll's height. The rolls end at 0.52, only
        // 0.03 below the second board, so a taller roll would run into it.
        for (int i = 0; i < 4; i++)
            o.Shape($"roll{i}", MeshShape.Cylinder, new(-0.39f + i * 0.26f, 0.04f + 0.24f, 0.06f), new(0.22f, 0.48f, 0.22f), Palette.YogaMat);
    }

    /// <summary>
    /// A shelf open at the front (+z), standing on the floor: a thin back, two sides, a top and
    /// <paramref name="boards"/> boards, the lowest on the floor, spaced 0.55 m apart from 0.
    /// </summary>
    private static void OpenShelf(GameObject o, float width, float height, float depth, int boards)
    {
        const float board = 0.04f;
        // Shifted in by half its own thickness, so its rear face lies exactly at -depth / 2; the
        // sides and top are inset likewise to stay within the given width and height.
        o.Box("back", new(0, height / 2f, -depth / 2f + 0.03f), new(width, height, 0.06f), Palette.Wood * 0.8f);
        o.Box("sideL", new(-width / 2f + board / 2f, height / 2f, 0), new(board, height, depth), Palette.Wood);
        o.Box("sideR", new(width / 2f - board / 2f, height / 2f, 0), new(board, height, depth), Palette.Wood);
        o.Box("top", new(0, height - board / 2f, 0), new(width, board, depth), Palette.Wood);
        // Nothing checks the boards against the height: the highest one's top, 0.04 + (boards - 1)
        // * 0.55, has to stay below the shelf's top.
        for (int b = 0; b < boards; b++)
            o.Box($"board{b}", new(0, board / 2f + b * 0.55f, 0), new(width, board, depth), Palette.Wood);
    }

    public static void WaterBottle(GameObject o)
    {
        o.Shape("bottle", MeshShape.Cylinder, new(0, 0.15f, 0), new(0.16f, 0.3f, 0.16f), Palette.Water);
        o.Shape("cap", MeshShape.Cylinder, new(0, 0.32f, 0), new(0.08f, 0.05f, 0.08f), Palette.Accent);
    }

    public static void ProteinTub(GameObject o)
    {
        o.Shape("tub", MeshShape.Cylinder, new(0, 0.15f, 0), new(0.28f, 0.3f, 0.28f), Palette.Protein);
        // Slightly wider than the tub and sunk 0.005 into it, so the rim shows and no gap opens.
        o.Shape("lid", MeshShape.Cylinder, new(0, 0.31f, 0), new(0.29f, 0.03f, 0.29f), Palette.Rubber);
    }

    public static void BoxBelt(GameObject o)
    {
        o.Box("belt", new(0, 0.05f, 0), new(0.6f, 0.1f, 0.25f), Palette.Belt);
        o.Box("plate", new(0, 0.11f, 0), new(0.22f, 0.04f, 0.2f), Palette.AccentWarm);
    }

    public static void GreenMatRoll(GameObject o)
    {
        o.Shape("roll", MeshShape.Cylinder, new(0, 0.1f, 0), new(0.2f, 0.7f, 0.2f), Palette.YogaMat, PropBuilder.Roll(90));
    }

    public static void CashNote(GameObject o)
    {
        // Uses Shape, since Box has no shadow parameter. The note is centred on the origin, so
        // half its thickness lies below it.
        o.Shape("note", MeshShape.Box, Vector3.Zero, new(0.36f, 0.03f, 0.18f), Palette.Cash, shadow: true);
    }

    public static void ReceptionDesk(GameObject o)
    {
        o.Box("counter", new(0, 0.55f, 0), new(2.6f, 1.1f, 0.7f), Palette.Desk);
        o.Box("top", new(0, 1.12f, 0), new(2.8f, 0.06f, 0.8f), Palette.Wood);
        o.Box("screen", new(0.6f, 1.4f, -0.1f), new(0.5f, 0.35f, 0.05f), Palette.Rubber);
        o.Box("sign", new(0, 0.6f, 0.36f), new(1.4f, 0.3f, 0.02f), Palette.Accent);
    }

    /// <summary>
    /// The length runs along z and the backrest stands at -x, so a sitter faces +x, unlike the +z
    /// front of the other furniture. The legs are 0.2 shorter than the seat, so length must be
    /// greater than 0.2.
    /// </summary>
    public static void BenchSeat(GameObject o, float length)
    {
        o.Box("seat", new(0, 0.45f, 0), new(0.5f, 0.08f, length), Palette.Wood);
        o.Box("back", new(-0.22f, 0.8f, 0), new(0.06f, 0.6f, length), Palette.Wood);
        o.Box("legs", new(0, 0.2f, 0), new(0.45f, 0.4f, length - 0.2f), Palette.Metal);
    }

    public static void Plant(GameObject o)
    {
        o.Shape("pot", MeshShape.Cylinder, new(0, 0.25f, 0), new(0.5f, 0.5f, 0.5f), Palette.Pot);
        // Reaches down to 0.40, inside the pot, whose rim is at 0.5.
        o.Shape("leaves", MeshShape.Sphere, new(0, 0.85f, 0), new(0.8f, 0.9f, 0.8f), Palette.Plant, shadow: true);
    }
}
