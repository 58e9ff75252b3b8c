/*
 * Animates the child pieces of a confetti burst that Template builds. Awake records their poses,
 * OnEnable puts them back and resets the age, and Update moves, turns and shrinks them each frame.
 * The recorded arrays are matched to the children by index, so the order of the children must not
 * change between uses.
 */
namespace Liftwell.Game.Level;

/// <summary>A short burst of confetti over a client whose workout was paid: pieces fly out, spin and shrink.</summary>
public class Sparkle : Behaviour
{
    private float age;
    // The pieces' starting poses, so that a reused burst starts over from them.
    private Vector3[] startPositions = Array.Empty<Vector3>();
    private Quaternion[] startRotations = Array.Empty<Quaternion>();
    private Vector3[] startScales = Array.Empty<Vector3>();

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        startPositions = new Vector3[n];
        startRotations = new Quaternion[n];
        startScales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var piece = Transform.GetChild(i);
            startPositions[i] = piece.LocalPosition;
            startRotations[i] = piece.LocalRotation;
            startScales[i] = piece.LocalScale;
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        // The smaller count keeps the index valid in both the arrays and the children if pieces
        // were added or removed since Awake.
        int n = Math.Min(startPositions.Length, Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var piece = Transform.GetChild(i);
            piece.LocalPosition = startPositions[i];
            piece.LocalRotation = startRotations[i];
            piece.LocalScale = startScales[i];
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        age += dt;
        // Falls from 1 to 0 over 1.2 seconds, for example 0.5 at age 0.6, and Max stops it from
        // turning negative. The 1.2 must match the lifetime set in Template.
        float shrink = MathF.Max(0f, 1f - age / 1.2f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i);
            var dir = piece.LocalPosition;
            // The piece's own offset gives the outward direction, so it speeds up as it moves
            // away, while the fixed Y gives a steady rise of 0.96 per second.
            dir.Y = 0.6f;
            piece.LocalPosition += dir * (dt * 1.6f);
            piece.LocalRotation *= Rotations.Yaw(360f * dt);
            piece.LocalScale = new Vector3(shrink);
        }
    }

    /// <summary>The burst template: eight coloured pieces around its centre, gone after 1.2 seconds.</summary>
    public static GameObject Template(World world)
    {
        var t = world.CreateTemplate("Sparkle");
        Color[] colors = { Palette.AccentWarm, Palette.Accent, Palette.Protein, Palette.Cash, Color.FromHex("#FF5FA2") };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Pieces sit every 45 degrees on a circle of radius 0.25; piece 2 starts at about (0,
            // 0.2, 0.25). The modulo on colours lets pieces 5 to 7 reuse the first three.
            t.Shape($"piece{i}", i % 2 == 0 ? MeshShape.Box : MeshShape.Sphere, new Vector3(MathF.Cos(a) * 0.25f, 0.1f * (i % 3), MathF.Sin(a) * 0.25f), new Vector3(0.12f), colors[i % colors.Length]);
        }
        // Added after the pieces, so that Awake finds them when it counts the children.
        t.AddComponent<Sparkle>();
        t.AddComponent<EffectLifetime>(e => e.lifetime = 1.2f);
        return t;
    }
}
