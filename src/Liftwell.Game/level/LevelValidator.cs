using AI;
using Furniture;
using Liftwell.Engine.Saving;

namespace Liftwell.Game.Level;

/// <summary>
/// Checks a built level before it is switched on, so bad level data fails at start-up with a message that
/// names the object, instead of surfacing minutes into play.
/// </summary>
public static class LevelValidator
{
    public static void Check(GameObject root)
    {
        var spawners = new List<ClientSpawner>();
        root.GetComponentsInChildren(spawners, includeInactive: true);
        foreach (var s in spawners)
        {
            if (s.clientTemplates.Length == 0) Fail(s, "a client spawner needs at least one client template");
            for (int i = 0; i < s.clientTemplates.Length; i++)
                if (!s.clientTemplates[i].IsAlive()) Fail(s, $"client template {i} is missing");
            if (!s.destinationPoint.IsAlive()) Fail(s, "a client spawner needs a reception point");
            if (s.destinationRadius < 0) Fail(s, $"the reception radius {s.destinationRadius} is negative");
        }

        var providers = new List<ItemFreightProvider>();
        var handedOut = new HashSet<FreightType>();
        root.GetComponentsInChildren(providers, includeInactive: true);
        foreach (var p in providers)
        {
            if (!p.itemTemplate.IsAlive()) Fail(p, "an item provider needs an item template");
            else if (p.itemTemplate.GetComponent<IFreightable>() is not { } item) Fail(p, $"the item template '{p.itemTemplate.Name}' carries no item");
            else handedOut.Add(item.Type);
            if (p.MaxCount < 1) Fail(p, $"MaxCount {p.MaxCount} must be at least 1");
        }

        var machines = new List<Simulator>();
        root.GetComponentsInChildren(machines, includeInactive: true);
        foreach (var m in machines)
        {
            if (m.availableFreights.Length == 0) Fail(m, "a machine needs at least one destination");
            foreach (var data in m.availableFreights)
                if (data is null || !data.Skin.IsAlive()) Fail(m, "every destination of a machine needs an after-workout body");
            if (!m.container.IsAlive()) Fail(m, "a machine needs a seat");
            if (m.duration <= 0) Fail(m, $"the workout duration {m.duration} must be above 0");
            if (m.reward < 0) Fail(m, $"the reward {m.reward} is negative");
            // What a machine asks for after each workout must be something a carrier can bring, or it keeps its client for good.
            if (m.freightType == FreightType.DefaultClient) Fail(m, "a machine cannot ask for a client as its item");
            else if (m.freightType != FreightType.Undefined && !handedOut.Contains(m.freightType))
                Fail(m, $"no item provider hands out {m.freightType}, which the machine asks for");
            // Only an effect that ends itself goes back to its pool; any other would stay, one more per workout.
            if (m.temp_particle.IsAlive() && !m.temp_particle.GetComponent<EffectLifetime>().IsAlive())
                Fail(m, $"its workout effect '{m.temp_particle.Name}' has no lifetime (an EffectLifetime on its root)");
        }

        var zones = new List<BuyRect>();
        root.GetComponentsInChildren(zones, includeInactive: true);
        foreach (var z in zones)
        {
            if (!z.target.IsAlive()) Fail(z, "a purchase zone needs a target");
            if (!z.label.IsAlive()) Fail(z, "a purchase zone needs a price label");
            if (!z.IsBought && z.Price < 1) Fail(z, $"an unbought purchase zone needs a price of at least 1, not {z.Price}");
            // A zone hides its target until it is bought: lying inside it, the zone would hide itself for good.
            if (z.Transform.IsChildOf(z.target!.Transform)) Fail(z, $"it lies inside its own target '{z.target.Name}'");
        }

        var hiring = new List<TrainersSpawner>();
        root.GetComponentsInChildren(hiring, includeInactive: true);
        foreach (var h in hiring)
        {
            if (!h.trainerTemplate.IsAlive()) Fail(h, "a hiring point needs a trainer template");
            if (!h.brain.IsAlive()) Fail(h, "a hiring point needs the collective brain");
            if (h.TrainerData.Length == 0) Fail(h, "a hiring point needs at least one trainer on offer");
            for (int i = 0; i < h.TrainerData.Length; i++)
                if (h.TrainerData[i] is not { Price: >= 1 }) Fail(h, $"trainer {i + 1} costs {h.TrainerData[i]?.Price.ToString() ?? "nothing (no entry)"}; a price must be at least 1");
        }

        CheckSaveIds(root);
    }

    // Two objects under one save id share one record: only the first is saved, the other starts afresh every game.
    private static void CheckSaveIds(GameObject root)
    {
        var ids = new List<SaveId>();
        root.GetComponentsInChildren(ids, includeInactive: true);
        var holders = new Dictionary<string, SaveId>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (string.IsNullOrEmpty(id.Id)) continue;
            if (holders.TryGetValue(id.Id, out var first))
                Fail(first, $"its save id '{id.Id}' is also used by '{Path(id.Transform)}'");
            holders[id.Id] = id;
        }
    }

    private static void Fail(Component component, string reason) => throw new LevelDataException(Path(component.Transform), reason);

    private static string Path(Transform t) => t.Parent is null ? t.Name : $"{Path(t.Parent)}/{t.Name}";
}
