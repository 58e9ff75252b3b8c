namespace Liftwell.Game.Level;

/// <summary>
/// The fixed architecture of the standard gym: ground, floors, walls with their openings, and decoration.
/// Everything here is static: solid colliders feed navigation and block the player.
/// </summary>
public static class GymShell
{
    /// <summary>Builds the ground, the hall and the entrance; rooms are built by <see cref="BuildRoom"/>.</summary>
    public static GameObject BuildHall(World world)
    {
        var root = world.CreateObject("Hall");
        root.Shape("ground", MeshShape.Plane, new(4, -0.02f, 10), new(80, 1, 70), Palette.Outside);
        root.Shape("path", MeshShape.Plane, new(0, -0.01f, -4), new(12, 1, 8), Palette.Path);
        var min = GymLayout.HallMin; var max = GymLayout.HallMax;
        root.Shape("floor", MeshShape.Plane, new((min.X + max.X) / 2, 0, (min.Y + max.Y) / 2), new(max.X - min.X, 1, max.Y - min.Y), Palette.Floor);
        // A darker run of floor toward the machines makes the workout area read at a glance.
        root.Shape("floor-stripe", MeshShape.Plane, new(0, 0.005f, 11.5f), new(22, 1, 6), Palette.FloorDark);

        float h = GymLayout.WallHeight;
        // South wall, low so the camera sees over it, with the entrance gap.
        float e = GymLayout.EntranceHalfWidth;
        Wall(root, "wall-south-west", new(min.X, min.Y), new(-e - 0.15f, min.Y), GymLayout.LowWallHeight);
        Wall(root, "wall-south-east", new(e + 0.15f, min.Y), new(max.X, min.Y), GymLayout.LowWallHeight);
        Wall(root, "wall-west", new(min.X, min.Y), new(min.X, max.Y), h);
        // North wall with the yoga room's doorway.
        float yx = GymLayout.YogaDoorX, yh = GymLayout.YogaDoorHalfWidth;
        Wall(root, "wall-north-west", new(min.X, max.Y), new(yx - yh, max.Y), h);
        Wall(root, "wall-north-east", new(yx + yh, max.Y), new(max.X, max.Y), h);
        // East wall with the boxing room's doorway.
        float bz = GymLayout.BoxingDoorZ, bh = GymLayout.BoxingDoorHalfWidth;
        Wall(root, "wall-east-south", new(max.X, min.Y), new(max.X, bz - bh), h);
        Wall(root, "wall-east-north", new(max.X, bz + bh), new(max.X, max.Y), h);

        var desk = world.CreateObject("ReceptionDesk", root.Transform);
        desk.Transform.Position = GymLayout.Desk;
        Props.ReceptionDesk(desk);
        desk.SolidBox(new(0, 0.55f, 0), new(2.8f, 1.1f, 0.8f));

        Boundary(root);

        Decor(root, "plant-1", new(-11.2f, 0, 0.8f));
        Decor(root, "plant-2", new(11.2f, 0, 0.8f));
        Decor(root, "plant-3", new(-11.2f, 0, 19.2f));
        Decor(root, "plant-4", new(11.2f, 0, 19.2f));
        return root;
    }

    /// <summary>
    /// The walls and floor of a room beside the hall, left open on the side it shares with the hall. The side
    /// toward the hall is named by <paramref name="openSide"/> ("west" or "south").
    /// </summary>
    public static void BuildRoom(GameObject room, Vector2 min, Vector2 max, Color floor, string openSide)
    {
        float h = GymLayout.WallHeight;
        room.Shape("floor", MeshShape.Plane, new((min.X + max.X) / 2, 0.002f, (min.Y + max.Y) / 2), new(max.X - min.X, 1, max.Y - min.Y), floor);
        if (openSide != "south") Wall(room, "wall-south", new(min.X, min.Y), new(max.X, min.Y), openSide == "west" ? GymLayout.LowWallHeight : h);
        if (openSide != "north") Wall(room, "wall-north", new(min.X, max.Y), new(max.X, max.Y), h);
        if (openSide != "west") Wall(room, "wall-west", new(min.X, min.Y), new(min.X, max.Y), h);
        if (openSide != "east") Wall(room, "wall-east", new(max.X, min.Y), new(max.X, max.Y), h);
    }

    /// <summary>A wall from <paramref name="a"/> to <paramref name="b"/> on the floor (x, z), axis aligned.</summary>
    public static GameObject Wall(GameObject parent, string name, Vector2 a, Vector2 b, float height)
    {
        var wall = parent.World.CreateObject(name, parent.Transform);
        var center = new Vector3((a.X + b.X) / 2, 0, (a.Y + b.Y) / 2);
        float t = GymLayout.WallThickness;
        var size = new Vector3(MathF.Abs(b.X - a.X) + t, height, MathF.Abs(b.Y - a.Y) + t);
        wall.Transform.Position = center;
        wall.Box("body", new(0, height / 2, 0), size, Palette.Wall);
        wall.Box("trim", new(0, height + 0.03f, 0), new(size.X + 0.02f, 0.06f, size.Z + 0.02f), Palette.WallTrim);
        wall.SolidBox(new(0, height / 2, 0), size);
        return wall;
    }

    /// <summary>Invisible walls round the grounds, so the player cannot wander off into the fields.</summary>
    private static void Boundary(GameObject root)
    {
        var min = GymLayout.NavMin + new Vector2(0.5f, 0.5f);
        var max = GymLayout.NavMax - new Vector2(0.5f, 0.5f);
        var fence = root.World.CreateObject("Boundary", root.Transform);
        void Side(Vector3 center, Vector3 size) => fence.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; c.IsStatic = true; });
        float w = max.X - min.X, d = max.Y - min.Y, cx = (min.X + max.X) / 2, cz = (min.Y + max.Y) / 2;
        Side(new Vector3(cx, 1.5f, min.Y - 0.5f), new Vector3(w + 2, 3, 1));
        Side(new Vector3(cx, 1.5f, max.Y + 0.5f), new Vector3(w + 2, 3, 1));
        Side(new Vector3(min.X - 0.5f, 1.5f, cz), new Vector3(1, 3, d + 2));
        Side(new Vector3(max.X + 0.5f, 1.5f, cz), new Vector3(1, 3, d + 2));
    }


    private static void Decor(GameObject parent, string name, Vector3 position)
    {
        var plant = parent.World.CreateObject(name, parent.Transform);
        plant.Transform.Position = position;
        Props.Plant(plant);
        plant.AddComponent<SphereCollider>(c => { c.Center = new(0, 0.4f, 0); c.Radius = 0.35f; c.IsStatic = true; });
    }
}
