namespace Liftwell.Engine.Rendering;

/// <summary>The low-poly primitive shapes the renderer knows. Each is centred on its origin, unit sized.</summary>
public enum MeshShape
{
    /// <summary>Unit cube (1 × 1 × 1).</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 1, along y.</summary>
    Cylinder,
    /// <summary>Capsule of diameter 1 and total height 1, along y.</summary>
    Capsule,
    /// <summary>Cone of base diameter 1 and height 1, tip up (+y).</summary>
    Cone,
    /// <summary>Flat square 1 × 1 in the x–z plane, facing up.</summary>
    Plane,
    /// <summary>Flat disc of diameter 1 in the x–z plane, facing up (blob shadows, zone rings).</summary>
    Disc,
    /// <summary>A ring (annulus) of outer diameter 1 in the x–z plane.</summary>
    Ring,
}
