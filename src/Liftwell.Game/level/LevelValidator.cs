using System.Globalization;
using AI;
using Furniture;
using Liftwell.Engine.Saving;
using Settings;

namespace Liftwell.Game.Level;

/// <summary>
/// Checks a built level before it is switched on, so bad level data fails at start-up with a message that
/// names the object, instead of surfacing minutes into play.
/// </summary>
public static class LevelValidator
{
    public static void Check(GameObject root)
    {
        CheckPlacements(root.Transform);

        var spawners = new List<ClientSpawner>();
        root.GetComponentsInChildren(spawners, includeInactive: true);
        foreach (var s in spawners)
        {
            if (s.clientTemplates is null || s.clientTemplates.Length == 0) Fail(s, "a client spawner needs at least one client template");
            if (s.targetSimulators is null) Fail(s, "its list of target machines is missing");
            for (int i = 0; i < s.clientTemplates.Length; i++)
            {
                var client = s.clientTemplates[i];
                if (!client.IsAlive()) Fail(s, $"client template {i} is missing");
                else if (client.freightDestination is null) Fail(s, $"client template {i} '{client.Name}' has no list of destinations");
                else if (client.GetComponent<FreightProvider>() is { } pickup && !IsSeconds(pickup.Time))
                    Fail(s, $"client template {i} '{client.Name}': its pick-up time {Number(pickup.Time)} must be a finite number of seconds, 0 or more");
            }
            if (!s.destinationPoint.IsAlive()) Fail(s, "a client spawner needs a reception point");
            if (!IsSeconds(s.destinationRadius)) Fail(s, $"the reception radius {Number(s.destinationRadius)} must be a finite number, 0 or more");
            // A target left out is never counted: its unlocking would send no client of this spawner in.
            for (int i = 0; i < s.targetSimulators.Length; i++)
                if (!s.targetSimulators[i].IsAlive()) Fail(s, $"target machine {i} is missing");
        }

        var providers = new List<ItemFreightProvider>();
        var handedOut = new HashSet<FreightType>();
        root.GetComponentsInChildren(providers, includeInactive: true);
        foreach (var p in providers)
        {
            if (!p.itemTemplate.IsAlive()) Fail(p, "an item provider needs an item template");
            else if (p.itemTemplate.GetComponent<IFreightable>() is not { } item) Fail(p, $"the item template '{p.itemTemplate.Name}' carries no item");
            else
            {
                // Anything else would be taken for a client by carriers and machines, or eaten by any free machine.
                if (item.Type is not (FreightType.Water or FreightType.Protein or FreightType.BoxBelt or FreightType.GreenYoga))
                    Fail(p, $"the item template '{p.itemTemplate.Name}' hands out {item.Type}, which is no item");
                // Items of no height would stand inside one another on a carrier's stack.
                if (!(item.Size > 0f) || float.IsInfinity(item.Size))
                    Fail(p, $"the item template '{p.itemTemplate.Name}' has the height {Number(item.Size)}; it must be a finite number above 0");
                handedOut.Add(item.Type);
            }
            if (p.MaxCount < 1) Fail(p, $"MaxCount {p.MaxCount} must be at least 1");
            if (!IsSeconds(p.Time)) Fail(p, $"the load time {Number(p.Time)} must be a finite number of seconds, 0 or more");
        }

        var machines = new List<Simulator>();
        root.GetComponentsInChildren(machines, includeInactive: true);
        foreach (var m in machines)
        {
            if (m.availableFreights is null || m.availableFreights.Length == 0) Fail(m, "a machine needs at least one destination");
            foreach (var data in m.availableFreights)
                if (data is null || !data.Skin.IsAlive()) Fail(m, "every destination of a machine needs an after-workout body");
            if (!m.container.IsAlive()) Fail(m, "a machine needs a seat");
            if (!(m.duration > 0f) || float.IsInfinity(m.duration)) Fail(m, $"the workout duration {Number(m.duration)} must be a finite number of seconds above 0");
            if (m.reward < 0) Fail(m, $"the reward {m.reward} is negative");
            // What a machine asks for after each workout must be something a carrier can bring, or it keeps its client for good.
            if (m.freightType == FreightType.DefaultClient) Fail(m, "a machine cannot ask for a client as its item");
            else if (m.freightType != FreightType.Undefined && !handedOut.Contains(m.freightType))
                Fail(m, $"no item provider hands out {m.freightType}, which the machine asks for");
            // Only an effect that ends itself goes back to its pool; any other would stay, one more per workout.
            if (m.temp_particle.IsAlive())
            {
                var life = m.temp_particle.GetComponent<EffectLifetime>();
                if (!life.IsAlive()) Fail(m, $"its workout effect '{m.temp_particle.Name}' has no lifetime (an EffectLifetime on its root)");
                if (!IsSeconds(life.Lifetime))
                    Fail(m, $"its workout effect '{m.temp_particle.Name}' lasts {Number(life.Lifetime)} seconds; it must be a finite number of seconds, 0 or more");
            }
        }

        CheckClientsServed(spawners, machines);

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
        CheckZonesReachable(root, zones);

        var hiring = new List<TrainersSpawner>();
        root.GetComponentsInChildren(hiring, includeInactive: true);
        foreach (var h in hiring)
        {
            if (!h.trainerTemplate.IsAlive()) Fail(h, "a hiring point needs a trainer template");
            if (!h.brain.IsAlive()) Fail(h, "a hiring point needs the collective brain");
            if (h.TrainerData is null || h.TrainerData.Length == 0) Fail(h, "a hiring point needs at least one trainer on offer");
            for (int i = 0; i < h.TrainerData.Length; i++)
                if (h.TrainerData[i] is not { Price: >= 1 }) Fail(h, $"trainer {i + 1} costs {h.TrainerData[i]?.Price.ToString() ?? "nothing (no entry)"}; a price must be at least 1");
        }

        var doors = new List<Door>();
        root.GetComponentsInChildren(doors, includeInactive: true);
        foreach (var d in doors)
            if (!IsSeconds(d.time)) Fail(d, $"it stays open {Number(d.time)} seconds after a touch; it must be a finite number of seconds, 0 or more");

        CheckSaveIds(root);
    }

    /// <summary>
    /// Checks the level's settings assets before they are registered: the cash notes' reach, speed and landing
    /// ring, and the delay before a zone is paid into. Out of range, notes would hang in the air or lie out of
    /// reach for good with their cash, or a zone stood on would never be paid.
    /// </summary>
    public static void CheckSettings(CashSettings cash, BuyRectSettings buyRect)
    {
        ArgumentNullException.ThrowIfNull(cash);
        ArgumentNullException.ThrowIfNull(buyRect);
        if (!IsAboveZero(cash.CollectSpeed))
            throw new LevelDataException(nameof(CashSettings), $"the collect speed {Number(cash.CollectSpeed)} must be a finite number above 0");
        if (!IsAboveZero(cash.CollectRadius))
            throw new LevelDataException(nameof(CashSettings), $"the collect radius {Number(cash.CollectRadius)} must be a finite number above 0");
        if (!IsSeconds(cash.DropMinDistance) || !IsSeconds(cash.DropMaxDistance) || cash.DropMinDistance > cash.DropMaxDistance)
            throw new LevelDataException(nameof(CashSettings), $"the drop distances {Number(cash.DropMinDistance)} to {Number(cash.DropMaxDistance)} must be finite numbers, 0 or more, the first not above the second");
        if (!IsSeconds(buyRect.Delay))
            throw new LevelDataException(nameof(BuyRectSettings), $"the purchase delay {Number(buyRect.Delay)} must be a finite number of seconds, 0 or more");
    }

    // A client that no machine of the level trains waits at the reception for good, holding a bench place and
    // one of its spawner's credits.
    private static void CheckClientsServed(List<ClientSpawner> spawners, List<Simulator> machines)
    {
        var served = new HashSet<FreightDestination>();
        foreach (var m in machines)
            foreach (var data in m.availableFreights) served.Add(data.Freight);
        foreach (var s in spawners)
            for (int i = 0; i < s.clientTemplates.Length; i++)
            {
                var client = s.clientTemplates[i];
                bool trained = false;
                foreach (var d in client.freightDestination) trained |= served.Contains(d);
                if (!trained)
                {
                    string wanted = client.freightDestination.Length == 0 ? "nothing" : string.Join(", ", client.freightDestination);
                    Fail(s, $"client template {i} '{client.Name}' trains for {wanted}, which no machine of the level serves");
                }
            }
    }

    // A zone still to buy must be one the player can stand on: whatever switched-off object it lies in has to be
    // unlocked by a zone that can itself be reached. And one target has one zone: the zone still to buy would hide
    // what the other has unlocked, at every start.
    private static void CheckZonesReachable(GameObject root, List<BuyRect> zones)
    {
        var unlockedBy = new Dictionary<GameObject, BuyRect>();
        foreach (var z in zones)
        {
            var target = z.target!;
            if (unlockedBy.TryGetValue(target, out var first))
                Fail(first, $"its target '{target.Name}' is also the target of '{Path(z.Transform)}'");
            unlockedBy[target] = z;
        }
        var reachable = new Dictionary<BuyRect, bool>();
        foreach (var z in zones)
            if (Unreachable(z, root, unlockedBy, reachable) is { } reason) Fail(z, $"it can never be reached: {reason}");
    }

    // Why the zone can never be stood on, or null when it can. Zones on the way are marked false while being
    // looked at, so zones that lie inside each other's targets count as unreachable.
    private static string? Unreachable(BuyRect zone, GameObject root, Dictionary<GameObject, BuyRect> unlockedBy, Dictionary<BuyRect, bool> reachable)
    {
        if (zone.IsBought) return null;
        if (reachable.TryGetValue(zone, out bool known)) return known ? null : "it lies inside what it unlocks itself";
        reachable[zone] = false;
        for (var t = zone.Transform; t is not null && t != root.Transform; t = t.Parent)
        {
            var o = t.GameObject;
            if (unlockedBy.TryGetValue(o, out var opener) && opener != zone)
            {
                if (Unreachable(opener, root, unlockedBy, reachable) is null) continue;
                return $"it lies inside '{Path(t)}', which only '{Path(opener.Transform)}' unlocks, and that zone can never be reached either";
            }
            if (!o.ActiveSelf) return $"it lies inside '{Path(t)}', which is switched off and which no zone unlocks";
        }
        reachable[zone] = true;
        return null;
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

    // An object placed at no number is drawn nowhere and reached by no one; so is everything under it, so the
    // topmost one is named.
    private static void CheckPlacements(Transform root)
    {
        var open = new Stack<Transform>();
        open.Push(root);
        while (open.Count > 0)
        {
            var t = open.Pop();
            var p = t.LocalPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new LevelDataException(Path(t), $"its position <{Number(p.X)}, {Number(p.Y)}, {Number(p.Z)}> is not a finite point");
            var r = t.LocalRotation;
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W))
                throw new LevelDataException(Path(t), "its rotation is not a finite turn");
            var s = t.LocalScale;
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z))
                throw new LevelDataException(Path(t), $"its scale <{Number(s.X)}, {Number(s.Y)}, {Number(s.Z)}> is not finite");
            for (int i = t.ChildCount - 1; i >= 0; i--) open.Push(t.GetChild(i));
        }
    }

    private static bool IsSeconds(float value) => value >= 0f && float.IsFinite(value);

    private static bool IsAboveZero(float value) => value > 0f && float.IsFinite(value);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(Component component, string reason) => throw new LevelDataException(Path(component.Transform), reason);

    private static string Path(Transform t) => t.Parent is null ? t.Name : $"{Path(t.Parent)}/{t.Name}";
}
