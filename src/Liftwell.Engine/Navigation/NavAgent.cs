using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

// CONTRACT (engine runtime): the navigation helper fills in the behaviour; keep these public members.

/// <summary>
/// A character that walks the baked floor to a destination: accelerates to <see cref="Speed"/>, turns
/// toward where it walks at <see cref="AngularSpeed"/>, and stops within <see cref="StoppingDistance"/>.
/// An unreachable destination sends it to the nearest reachable point. Setting the same or a nearby
/// destination again does not re-plan. Moved by the navigation world at step 9 while enabled.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 720f;
    public float StoppingDistance = 0f;
    public float Radius = 0.35f;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; 0 when there is none.</summary>
    public float RemainingDistance => throw new NotImplementedException();

    /// <summary>Sets the destination; returns false only when no path at all can be planned.</summary>
    public bool SetDestination(Vector3 destination) => throw new NotImplementedException();

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath() => throw new NotImplementedException();

    /// <summary>Moves the agent at once to <paramref name="position"/> (snapped to the floor), dropping its path.</summary>
    public void Warp(Vector3 position) => throw new NotImplementedException();
}
