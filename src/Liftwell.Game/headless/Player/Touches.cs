namespace Liftwell.Game.Headless;

/// <summary>
/// What the player's sensor stands in now, as its trigger relay reports it: the same reports the carrier and
/// the zone handler get. An object switched off or destroyed leaves its overlaps without a report, so such
/// entries are dropped when read.
/// </summary>
public sealed class Touches
{
    private readonly List<GameObject> inside = new(16);

    public Touches(TriggerCatcher sensor)
    {
        sensor.Entered.Add(OnEntered);
        sensor.Exited.Add(OnExited);
    }

    /// <summary>True while the sensor stands in <paramref name="obj"/>'s trigger.</summary>
    public bool IsIn(GameObject? obj)
    {
        if (obj is null) return false;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var o = inside[i];
            if (!o.IsAlive() || !o.ActiveInHierarchy)
            {
                inside.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(o, obj)) return true;
        }
        return false;
    }

    private void OnEntered(GameObject obj)
    {
        if (!inside.Contains(obj)) inside.Add(obj);
    }

    private void OnExited(GameObject obj) => inside.Remove(obj);
}
