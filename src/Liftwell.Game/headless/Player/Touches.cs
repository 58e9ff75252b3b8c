namespace Liftwell.Game.Headless;

/// <summary>
/// What the player's sensor stands in now, as its trigger relay reports it: the same reports the carrier and
/// the zone handler get. A trigger that is switched off, or whose object is switched off or destroyed, leaves
/// its overlaps without a report (a client taken onto the stack, a zone that was bought), so an entry only
/// counts while the object still has a switched-on trigger that reaches the sensor.
/// </summary>
public sealed class Touches
{
    private readonly List<GameObject> inside = new(16);
    private readonly Collider? sensorShape;

    public Touches(TriggerCatcher sensor)
    {
        sensorShape = sensor.GetComponent<Collider>();
        sensor.Entered.Add(OnEntered);
        sensor.Exited.Add(OnExited);
    }

    /// <summary>Drops the entries that no longer count; once a frame, before the entries are asked about.</summary>
    public void Refresh()
    {
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var o = inside[i];
            if (!o.IsAlive() || !o.ActiveInHierarchy || !Reaches(o)) inside.RemoveAt(i);
        }
    }

    /// <summary>True while the sensor stands in <paramref name="obj"/>'s trigger (as of the last <see cref="Refresh"/>).</summary>
    public bool IsIn(GameObject? obj)
    {
        if (obj is null) return false;
        for (int i = 0; i < inside.Count; i++)
            if (ReferenceEquals(inside[i], obj)) return obj.IsAlive() && obj.ActiveInHierarchy;
        return false;
    }

    private bool Reaches(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { IsTrigger: true } c || !c.Enabled) continue;
            if (sensorShape is null || sensorShape.WorldBounds.Expand(0.05f).Intersects(c.WorldBounds)) return true;
        }
        return false;
    }

    private void OnEntered(GameObject obj)
    {
        if (!inside.Contains(obj)) inside.Add(obj);
    }

    private void OnExited(GameObject obj) => inside.Remove(obj);
}
