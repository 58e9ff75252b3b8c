/*
 * Builds a repeatable scene out of primitive shapes and moves its characters without any game
 * logic. Build is the only way to get an instance: it adds the hall, machines, characters and
 * camera to the caller's world, then aims the camera. Layout, colours and paths are computed from
 * each item's index, with no random numbers, so the same counts give the same gym. BuildCharacters
 * stores the transforms and path of each character in a list of walkers, and Animate later poses
 * them from that list for whatever time it is given.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>
/// A made-up gym for measuring and looking at the renderer: a 40 × 30 m hall with walls, rows of eight-part
/// machines, heaps of cash notes, price labels and ten-part characters walking laps with swinging limbs.
/// Characters are skinned renderers whose parts ride on a few bone transforms that <see cref="Animate"/> moves.
/// </summary>
public sealed class SyntheticGym
{
    /// <summary>
    /// Width runs along X and depth along Z, both centred on the origin, so the floor spans -20 to
    /// 20 and -15 to 15.
    /// </summary>
    public const float HallWidth = 40f, HallDepth = 30f, WallHeight = 3f;

    private readonly List<Walker> walkers = new();

    private SyntheticGym(World world) => World = world;

    public World World { get; }
    /// <summary>
    /// Null only while Build is running; the private constructor keeps a half-built gym from
    /// callers.
    /// </summary>
    public Camera Camera { get; private set; } = null!;
    public int CharacterCount => walkers.Count;
    public int MachineCount { get; private set; }
    public int NoteCount { get; private set; }

    public static SyntheticGym Build(World world, int characters = 200, int machines = 100, int notes = 500, int labels = 20)
    {
        var gym = new SyntheticGym(world);
        gym.BuildHall();
        gym.BuildMachines(machines, notes, labels);
        gym.BuildCharacters(characters);
        // The camera must be assigned before UseOverview, which moves it through this property.
        gym.Camera = AddCamera(world);
        gym.UseOverview();
        return gym;
    }

    /// <summary>Puts the camera high over the near wall, seeing the whole hall.</summary>
    public void UseOverview()
    {
        var t = Camera.Transform;
        t.Position = new Vector3(0, 23f, -26f);
        t.LookAt(new Vector3(0, 0, 0.5f));
    }

    /// <summary>Puts the camera where the game's follow camera would be: above and behind a point, looking down.</summary>
    public void UseFollowView(Vector3 target, float distance = 13f, float pitchDegrees = 48f)
    {
        float pitch = pitchDegrees * MathF.PI / 180f;
        var t = Camera.Transform;
        // The direction has length 1, so the camera sits exactly the given distance from the
        // target. With the defaults (48 degrees, 13 m) it is about 9.66 m above and 8.70 m behind,
        // towards -Z.
        t.Position = target + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        t.LookAt(target);
    }

    private static Camera AddCamera(World world)
    {
        var go = world.CreateObject("Main Camera");
        var camera = go.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.NearClip = 0.3f; c.FarClip = 150f; });
        world.Interface.MainCamera = camera;
        return camera;
    }

    private void BuildHall()
    {
        var hall = World.CreateObject("Hall");
        Shape(hall.Transform, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(HallWidth, 1, HallDepth), Color.FromHex("#C99A66"));

        var wall = Color.FromHex("#F1E6D4");
        var trim = Color.FromHex("#8F5E3B");
        float hw = HallWidth / 2, hd = HallDepth / 2;
        // The extra 0.4 m closes the corners: the side walls' outer faces are at 20.15 m, and this
        // wall reaches 20.2 m.
        Wall(hall.Transform, new Vector3(0, 0, hd), new Vector3(HallWidth + 0.4f, WallHeight, 0.3f), wall, trim);
        Wall(hall.Transform, new Vector3(-hw, 0, 0), new Vector3(0.3f, WallHeight, HallDepth), wall, trim);
        Wall(hall.Transform, new Vector3(hw, 0, 0), new Vector3(0.3f, WallHeight, HallDepth), wall, trim);
        // The near wall is kept low so the camera sees over it.
        Wall(hall.Transform, new Vector3(0, 0, -hd), new Vector3(HallWidth + 0.4f, 0.6f, 0.3f), wall, trim);
    }

    /// <summary>
    /// The foot is the middle of the wall at floor level. Boxes are placed by their centre, so the
    /// wall is lifted by half its height.
    /// </summary>
    private void Wall(Transform parent, Vector3 foot, Vector3 size, Color wall, Color trim)
    {
        Shape(parent, "Wall", MeshShape.Box, foot + new Vector3(0, size.Y / 2, 0), size, wall);
        // The skirting is 0.06 m larger in X and Z, so it stands 0.03 m proud on each side and its
        // faces do not coincide with the wall's.
        Shape(parent, "Skirting", MeshShape.Box, foot + new Vector3(0, 0.12f, 0), size with { Y = 0.24f, X = size.X + 0.06f, Z = size.Z + 0.06f }, trim);
    }

    private void BuildMachines(int count, int notes, int labels)
    {
        var palettes = new[]
        {
            (frame: Color.FromHex("#3A3D44"), seat: Color.FromHex("#D9483B"), accent: Color.FromHex("#B8BEC8")),
            (frame: Color.FromHex("#2F4A6B"), seat: Color.FromHex("#F2B33D"), accent: Color.FromHex("#D5DAE1")),
            (frame: Color.FromHex("#44474D"), seat: Color.FromHex("#3FA7A0"), accent: Color.FromHex("#C9CED6")),
            (frame: Color.FromHex("#5B3B5E"), seat: Color.FromHex("#EF7D57"), accent: Color.FromHex("#D0D4DA")),
        };
        var cash = new Sprite("cash");
        // Makes the grid wider than deep: 100 machines give ceil(sqrt(140)) = 12 columns and 9
        // rows. At least one column is needed even for a count of 0, as the next line divides by
        // it.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 1.4f)));
        int rows = (count + columns - 1) / columns;
        float dx = 32f / columns, dz = 20f / Math.Max(rows, 1);
        // Each machine takes the rounded-up share until the notes run out: 7 notes for 3 machines
        // go 3, 3, 1. With no machines, no notes are placed.
        int notesLeft = notes;
        for (int i = 0; i < count; i++)
        {
            int cx = i % columns, cz = i / columns;
            // The half puts the machine in the middle of its cell: with 12 columns and 9 rows,
            // machine 0 stands at about x -14.67, z -7.39.
            var pos = new Vector3(-16f + dx * (cx + 0.5f), 0, -8.5f + dz * (cz + 0.5f));
            var machine = World.CreateObject($"Machine {i}");
            machine.Transform.Position = pos;
            // 37 leaves 1 when divided by 4, so this turns with i % 4 through 0, 90, 180 and 270
            // degrees. There are also four palettes, so each palette keeps one facing.
            machine.Transform.Rotation = Rotations.Yaw((i * 37) % 4 * 90f);
            var p = palettes[i % palettes.Length];
            var t = machine.Transform;
            Shape(t, "Base", MeshShape.Box, new Vector3(0, 0.08f, 0), new Vector3(1.1f, 0.16f, 1.5f), p.frame, shadow: true);
            Shape(t, "Seat", MeshShape.Box, new Vector3(0, 0.55f, -0.1f), new Vector3(0.5f, 0.12f, 0.55f), p.seat);
            Shape(t, "Back", MeshShape.Box, new Vector3(0, 0.95f, -0.4f), new Vector3(0.5f, 0.7f, 0.12f), p.seat);
            Shape(t, "Post", MeshShape.Box, new Vector3(0, 0.32f, -0.1f), new Vector3(0.12f, 0.4f, 0.12f), p.frame);
            Shape(t, "Upright L", MeshShape.Cylinder, new Vector3(-0.45f, 0.8f, 0.45f), new Vector3(0.08f, 1.45f, 0.08f), p.accent);
            Shape(t, "Upright R", MeshShape.Cylinder, new Vector3(0.45f, 0.8f, 0.45f), new Vector3(0.08f, 1.45f, 0.08f), p.accent);
            Shape(t, "Stack", MeshShape.Box, new Vector3(0, 0.55f, 0.55f), new Vector3(0.4f, 0.7f, 0.2f), Color.FromHex("#23252A"));
            Shape(t, "Bar", MeshShape.Cylinder, new Vector3(0, 1.5f, 0.45f), new Vector3(0.06f, 1.3f, 0.06f), p.accent, Rotations.FromEulerDegrees(0, 0, 90));
            MachineCount++;

            // A heap of notes beside the machine.
            int heap = Math.Min(notesLeft, (notes + count - 1) / Math.Max(count, 1));
            for (int n = 0; n < heap; n++)
            {
                // 2.1 radians is about a third of a turn, so the notes spiral around the heap's
                // centre. They rise 0.035 m each and are 0.03 m thick, which leaves a small gap
                // between them. Only the lowest one casts a shadow.
                float a = n * 2.1f;
                var notePos = new Vector3(0.85f + 0.12f * MathF.Cos(a), 0.02f + 0.035f * n, -0.4f + 0.12f * MathF.Sin(a));
                Shape(t, "Note", MeshShape.Box, notePos, new Vector3(0.36f, 0.03f, 0.17f), Color.FromHex("#72C466"), Rotations.Yaw(n * 23f), shadow: n == 0);
                NoteCount++;
            }
            notesLeft -= heap;

            // Labels go to the first machines only, so there are never more labels than machines.
            if (i < labels)
            {
                var label = World.CreateObject("Price", t);
                label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
                label.AddComponent<WorldText>(w =>
                {
                    w.Text = $"{(i + 1) * 50} <sprite index=0>";
                    // Index 0 is the first entry of this label's own sprite sheet, so the cash
                    // sprite added below has to stay first. Prices run 50, 100, 150 and so on.
                    w.FontSize = 26f;
                    w.SpriteSheet.Add(cash);
                });
            }
        }
    }

    private void BuildCharacters(int count)
    {
        var clothes = new[] { "#E8504A", "#3D8BD9", "#F2C14E", "#5BBF7A", "#9B6AD6", "#F08A3C", "#2FB5B0", "#E46BA6" };
        var skins = new[] { "#F3D3B5", "#E2B48E", "#C98D63", "#9C6644", "#6F4630" };
        var hairs = new[] { "#2B1D16", "#5A3A22", "#C9A15A", "#1E1E24", "#8A4B2A" };
        for (int i = 0; i < count; i++)
        {
            var root = World.CreateObject($"Character {i}");
            // Bone positions are relative to the parent, so heights add up: hips 0.92, spine 1.00,
            // head 1.62, arms 1.50 and legs 0.88 m above the root, which Animate keeps on the
            // floor.
            var hips = Bone("Hips", root.Transform, new Vector3(0, 0.92f, 0));
            var spine = Bone("Spine", hips, new Vector3(0, 0.08f, 0));
            var head = Bone("Head", spine, new Vector3(0, 0.62f, 0));
            var armL = Bone("Arm L", spine, new Vector3(-0.26f, 0.5f, 0));
            var armR = Bone("Arm R", spine, new Vector3(0.26f, 0.5f, 0));
            var legL = Bone("Leg L", hips, new Vector3(-0.11f, -0.04f, 0));
            var legR = Bone("Leg R", hips, new Vector3(0.11f, -0.04f, 0));
            var body = root.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.CastShadow = true;
                // The order matters: the last argument of each Part call below is an index into
                // this list. The shoes use slot 2 and so share the hair's colour.
                r.SetSharedMaterials(
                    new Material("Clothes", Color.FromHex(clothes[i % clothes.Length])),
                    new Material("Skin", Color.FromHex(skins[(i / 3) % skins.Length])),
                    new Material("Hair", Color.FromHex(hairs[(i / 2) % hairs.Length])));
                r.Parts.Add(Part(hips, MeshShape.Box, new Vector3(0, 0, 0), new Vector3(0.34f, 0.2f, 0.22f), 0));
                r.Parts.Add(Part(spine, MeshShape.Capsule, new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.62f, 0.27f), 0));
                r.Parts.Add(Part(head, MeshShape.Sphere, new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.32f, 0.3f), 1));
                r.Parts.Add(Part(head, MeshShape.Sphere, new Vector3(0, 0.19f, -0.02f), new Vector3(0.32f, 0.18f, 0.32f), 2));
                // Limb parts hang below their bone, which sits at the joint, so turning the bone
                // swings the limb from the shoulder or hip.
                r.Parts.Add(Part(armL, MeshShape.Capsule, new Vector3(0, -0.26f, 0), new Vector3(0.11f, 0.56f, 0.11f), 1));
                r.Parts.Add(Part(armR, MeshShape.Capsule, new Vector3(0, -0.26f, 0), new Vector3(0.11f, 0.56f, 0.11f), 1));
                r.Parts.Add(Part(legL, MeshShape.Capsule, new Vector3(0, -0.4f, 0), new Vector3(0.15f, 0.8f, 0.15f), 0));
                r.Parts.Add(Part(legR, MeshShape.Capsule, new Vector3(0, -0.4f, 0), new Vector3(0.15f, 0.8f, 0.15f), 0));
                r.Parts.Add(Part(legL, MeshShape.Box, new Vector3(0, -0.8f, 0.05f), new Vector3(0.14f, 0.09f, 0.26f), 2));
                r.Parts.Add(Part(legR, MeshShape.Box, new Vector3(0, -0.8f, 0.05f), new Vector3(0.14f, 0.09f, 0.26f), 2));
            });
            // Laps around the hall's centre at different radii, speeds and directions.
            float radius = 3f + (i * 7919 % 1000) / 1000f * 10f;
            // Speeds run from 1.1 to 1.7, and odd characters get a negative one, which sends them
            // round the other way. Dividing by the radius gives radians per second: character 1
            // has radius 12.19 and speed -1.25, so about -0.103.
            float speed = (1.1f + (i % 5) * 0.15f) * (i % 2 == 0 ? 1 : -1);
            walkers.Add(new Walker(root.Transform, hips, armL, armR, legL, legR, radius, speed / radius, i * 0.7f));
        }
    }

    /// <summary>Moves every character to where it is at <paramref name="time"/> seconds and poses its limbs.</summary>
    public void Animate(float time)
    {
        // Poses come from the time alone, with nothing carried over from the last call, so times
        // may be skipped, repeated or run backwards.
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            float angle = w.Phase + w.AngularSpeed * time;
            var centre = new Vector3(0, 0, 1.5f);
            // The circle is stretched into an ellipse to suit the hall. Radii stay below 13, so x
            // stays within 16.9 m and z between -8.9 and 11.9, inside the walls.
            var pos = centre + new Vector3(MathF.Cos(angle) * w.Radius * 1.3f, 0, MathF.Sin(angle) * w.Radius * 0.8f);
            // This is the derivative of the position above, so a change to one needs the same
            // change in the other. The signed angular speed makes characters on reversed laps face
            // the way they walk.
            var velocity = new Vector3(-MathF.Sin(angle) * w.Radius * 1.3f, 0, MathF.Cos(angle) * w.Radius * 0.8f) * w.AngularSpeed;
            w.Root.SetPositionAndRotation(pos, Rotations.LookRotation(velocity));
            // Swings between -1 and 1 about 1.4 times a second; the phase keeps the characters out
            // of step with each other.
            float stride = MathF.Sin(time * 9f + w.Phase * 3f);
            // The absolute value lifts the hips twice per swing, by up to 0.03 m, highest when the
            // legs are furthest apart.
            w.Hips.LocalPosition = new Vector3(0, 0.92f + 0.03f * MathF.Abs(stride), 0);
            w.LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * stride);
            w.LegR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f * stride);
            // Each arm swings against the leg on its own side, by up to 0.45 radians, about 26
            // degrees.
            w.ArmL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f * stride);
            w.ArmR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f * stride);
        }
    }

    private Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = World.CreateObject(name, parent);
        bone.Transform.LocalPosition = localPosition;
        return bone.Transform;
    }

    private static SkinPart Part(Transform bone, MeshShape shape, Vector3 offset, Vector3 size, int slot) =>
        new() { Bone = bone, Shape = shape, Offset = offset, Size = size, MaterialSlot = slot };

    /// <summary>
    /// Size and rotation go to the renderer and only the position to the transform, so the object
    /// itself stays unscaled and unturned relative to its parent. Each call makes its own material,
    /// named after the shape.
    /// </summary>
    private MeshRenderer Shape(Transform parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size, Color color, Quaternion? rotation = null, bool shadow = false)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            r.LocalRotation = rotation ?? Quaternion.Identity;
            r.CastShadow = shadow;
            r.SetSharedMaterials(new Material(name, color));
        });
    }

    /// <summary>
    /// Radius is the value before Animate stretches it, AngularSpeed is signed and in radians per
    /// second, and Phase is the angle at time 0.
    /// </summary>
    private sealed record Walker(Transform Root, Transform Hips, Transform ArmL, Transform ArmR, Transform LegL, Transform LegR, float Radius, float AngularSpeed, float Phase);
}
