namespace Liftwell.Game.Level;

/// <summary>The kinds of machine of the gym; each has its own looks, seat and workout animation.</summary>
public enum MachineKind { Treadmill, DumbbellBench, ExerciseBike, PunchingBag, YogaMat }

/// <summary>Scene data of one exercise machine of the standard gym.</summary>
public sealed record MachinePlan(
    string Name,
    MachineKind Kind,
    Vector3 Position,
    float Yaw,
    FreightDestination[] Serves,
    FreightType Asks,
    float Duration,
    int Reward,
    int ZonePrice,
    string Room = "hall");

/// <summary>Per kind: the animation the client plays, the seat placement, the workout icon and the solid footprint.</summary>
public static class MachineKinds
{
    public static string Animation(MachineKind kind) => kind switch
    {
        MachineKind.Treadmill => Liftwell.Engine.Animation.HumanoidAnimation.Treadmill,
        MachineKind.DumbbellBench => Liftwell.Engine.Animation.HumanoidAnimation.Dumbbell,
        MachineKind.ExerciseBike => Liftwell.Engine.Animation.HumanoidAnimation.Bike,
        MachineKind.PunchingBag => Liftwell.Engine.Animation.HumanoidAnimation.Boxing,
        _ => Liftwell.Engine.Animation.HumanoidAnimation.Yoga,
    };

    /// <summary>Where the client stands (or sits) on the machine, in the machine's space, and which way it faces.</summary>
    public static (Vector3 position, float yaw) Seat(MachineKind kind) => kind switch
    {
        MachineKind.Treadmill => (new Vector3(0, 0.26f, -0.1f), 0f),
        MachineKind.DumbbellBench => (new Vector3(-0.75f, 0f, 0f), 180f),
        MachineKind.ExerciseBike => (new Vector3(0, 0f, -0.3f), 0f),
        MachineKind.PunchingBag => (new Vector3(0, 0f, 0.85f), 180f),
        _ => (new Vector3(0, 0.04f, 0f), 0f),
    };

    public static Sprite Icon(MachineKind kind) => kind switch
    {
        MachineKind.Treadmill => Sprites.Treadmill,
        MachineKind.DumbbellBench => Sprites.Dumbbell,
        MachineKind.ExerciseBike => Sprites.Bike,
        MachineKind.PunchingBag => Sprites.Boxing,
        _ => Sprites.Yoga,
    };

    /// <summary>The solid part of the machine (centre and size in its space) the player bumps into; none for flat mats.</summary>
    public static (Vector3 center, Vector3 size)? Solid(MachineKind kind) => kind switch
    {
        MachineKind.Treadmill => (new Vector3(0, 0.6f, 0.85f), new Vector3(0.9f, 1.2f, 0.3f)),
        MachineKind.DumbbellBench => (new Vector3(0, 0.4f, 0.1f), new Vector3(0.5f, 0.8f, 1.4f)),
        MachineKind.ExerciseBike => (new Vector3(0, 0.6f, 0.35f), new Vector3(0.5f, 1.2f, 0.5f)),
        MachineKind.PunchingBag => (new Vector3(0, 1.2f, -0.4f), new Vector3(0.6f, 2.4f, 0.9f)),
        _ => null,
    };

    public static void Decorate(GameObject o, MachineKind kind)
    {
        switch (kind)
        {
            case MachineKind.Treadmill: Props.Treadmill(o); break;
            case MachineKind.DumbbellBench: Props.DumbbellBench(o); break;
            case MachineKind.ExerciseBike: Props.ExerciseBike(o); break;
            case MachineKind.PunchingBag: Props.PunchingBag(o); break;
            default: Props.YogaMat(o); break;
        }
    }
}
