using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// A character that walks the baked floor to a destination: accelerates to <see cref="Speed"/>, turns
/// toward where it walks at <see cref="AngularSpeed"/>, and stops within <see cref="StoppingDistance"/>.
/// An unreachable destination sends it to the nearest reachable point. Setting the same or a nearby
/// destination again does not re-plan. Moved by the navigation world at step 9 while enabled.
/// <para>Agents walk on the floor plane: every step they take puts their object at height 0 and turns
/// it about the y axis only. They follow the straight legs of their path exactly, so they never cross a
/// baked obstacle (one that starts inside an obstacle's margin first walks out to the nearest free
/// point). Agents do not avoid each other.</para>
/// <para>Others may move the object: a disabled agent does nothing at all (a carrier can pick the
/// character up and parent it); an enabled agent that finds its object somewhere else than where it left
/// it plans again from there. Once arrived, an agent writes nothing to its object, so a bench that holds
/// a seated client on its place is never fought.</para>
/// </summary>
public sealed partial class NavAgent : Behaviour
{
    public float Speed = 3.5f;
    /// <summary>Metres per second squared when speeding up and braking; zero or less changes speed at once.</summary>
    public float Acceleration = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 720f;
    public float StoppingDistance = 0f;
    /// <summary>The agent's radius; the floor keeps agents <see cref="NavBakeSettings.AgentRadius"/> away from obstacles, so keep the two equal.</summary>
    public float Radius = 0.35f;

    // Less than this left to walk counts as arrived.
    private const float ArriveEpsilon = 1e-3f;
    // Standing this close to the destination itself counts as being there, whatever the floor says.
    private const float AtDestinationTolerance = 0.01f;
    // An object found farther than this from where the agent left it was moved by someone else.
    private const float MovedEpsilon = 1e-3f;

    private readonly List<Vector3> corners = new(32);
    private int cornerIndex;
    private bool hasDestination;
    private bool needsPlan;
    private bool saidNotBaked;
    private bool arrived;
    // A destination that drifts no farther than this from the one a path was searched for (a walking
    // client chased by a trainer) only moves the path's last leg: the path stays within twice this of
    // the shortest, and no search runs each time the target steps into another cell.
    internal const float MaxEndShift = 0.5f;

    private Vector3 plannedFor;
    // The destination of the last search, and its cell: the last leg may follow a drifting destination
    // inside that cell or within MaxEndShift of it.
    private Vector3 searchedFor;
    private int plannedCell = -1;
    private Vector3 lastPosition;
    // The floor point the last step reached, finer than the object's float position (see Walk).
    private double walkedX, walkedZ;
    private float speed;
    private int bakeVersion;
    private bool positionFaultReported;
    private bool settingsFaultReported;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>True from <see cref="SetDestination"/> until <see cref="ResetPath"/> or <see cref="Warp"/>, arrived or not.</summary>
    public bool HasDestination => hasDestination;

    /// <summary>True when the current (or last) path leads only to the nearest reachable point, not to the destination.</summary>
    public bool IsPathPartial { get; private set; }

    /// <summary>Distance left along the path; 0 when there is none.</summary>
    public float RemainingDistance => HasPath ? RemainingFrom(Flat(Transform.Position)) : 0f;

    /// <summary>Corners of the path still ahead (the last is the end point); 0 without a path.</summary>
    public int CornerCount => HasPath ? corners.Count - cornerIndex : 0;

    /// <summary>The <paramref name="index"/>-th corner still ahead, at height 0.</summary>
    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"NavAgent on '{Name}' has {CornerCount} corners ahead.");
        return corners[cornerIndex + index];
    }

    /// <summary>
    /// Sets the destination; returns false only when no path at all can be planned (the floor is not
    /// baked, or has no walkable cell). A disabled agent keeps the destination and plans when enabled.
    /// Within <see cref="NavigationWorld.DestinationTolerance"/> of the destination of the current path
    /// nothing changes; inside the cell of the destination the path was planned for, or within half a
    /// metre of it, only the last leg moves (when it stays clear); otherwise a path is planned now.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y) || !float.IsFinite(destination.Z))
            throw new ArgumentException($"NavAgent on '{Name}': destination {destination} is not a finite point.", nameof(destination));
        Destination = destination;
        hasDestination = true;
        var nav = World.Navigation;
        if (!IsActiveAndEnabled)
        {
            needsPlan = true;
            return nav.IsBaked;
        }
        if (!nav.IsBaked)
        {
            needsPlan = true;
            // Built once per agent (an agent steered every frame before the bake would build it every frame); said once per world.
            if (!saidNotBaked)
            {
                saidNotBaked = true;
                World.Log.WarningOnce("nav-not-baked", $"NavAgent on '{Name}' was given a destination before the navigation floor was baked; it waits for the bake.");
            }
            return false;
        }
        var position = Transform.Position;
        if (!needsPlan && (HasPath || arrived) && !MovedByOthers(position))
        {
            // A new floor since the path was planned: as at a step, a path that is still clear is kept.
            if (bakeVersion != nav.BakeVersion && CheckAgainstNewFloor(position)) return !needsPlan;
            float tolerance = nav.DestinationTolerance;
            if (FlatDistanceSquared(destination, plannedFor) <= tolerance * tolerance) return true;
            if (TryMoveEnd(position, destination)) return true;
        }
        return Plan(position);
    }

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        needsPlan = false;
        arrived = false;
        HasPath = false;
        IsPathPartial = false;
        corners.Clear();
        cornerIndex = 0;
        plannedCell = -1;
        speed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to <paramref name="position"/> (snapped to the floor), dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"NavAgent on '{Name}': warp position {position} is not a finite point.", nameof(position));
        ResetPath();
        var nav = World.Navigation;
        if (!nav.IsBaked || !nav.TryNearestWalkable(position, out var onFloor)) onFloor = new Vector3(position.X, 0f, position.Z);
        Transform.Position = onFloor;
        lastPosition = Transform.Position;
    }

    protected internal override void OnEnable()
    {
        var nav = World.Navigation;
        nav.Register(this);
        float baked = nav.BakedAgentRadius;
        if (Radius > baked + 1e-3f)
            World.Log.WarningOnce($"nav-radius-{CreationIndex}", $"NavAgent on '{Name}' has radius {Radius} but the floor is baked for agents of radius {baked}; it may graze obstacles.");
    }

    protected internal override void OnDisable()
    {
        World.Navigation.Unregister(this);
        speed = 0f;
        Velocity = Vector3.Zero;
    }
}
