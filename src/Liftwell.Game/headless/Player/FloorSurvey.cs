using Furniture;

namespace Liftwell.Game.Headless;

/// <summary>
/// One look around the gym before the scripted player decides: what it carries, which machines are free,
/// working out or asking for an item, which clients wait to be carried, what the hired trainers are already
/// seeing to, and where cash lies on the floor. Buffers are reused; a look allocates nothing.
/// </summary>
public sealed class FloorSurvey
{
    private const int TypeCount = 6;

    private readonly PlayField play;
    private readonly List<AI.AI> trainers = new(16);
    private readonly TrainerWatch known;
    private float sinceTrainerLookup = float.MaxValue;
    private readonly int collectableLayer;

    public readonly int[] Carried = new int[TypeCount];
    /// <summary>Machines asking for each item that no hired trainer is on its way to serve.</summary>
    public readonly int[] Requests = new int[TypeCount];
    /// <summary>Machines working out that will ask for each item.</summary>
    public readonly int[] Upcoming = new int[TypeCount];
    public readonly List<Simulator> FreeMachines = new(16);
    public readonly List<Simulator> AskingMachines = new(16);
    public readonly List<Client> WaitingClients = new(64);

    public FloorSurvey(PlayField play)
    {
        this.play = play;
        collectableLayer = play.World.Physics.Layers.LayerOf("ItemCollectable");
        known = new TrainerWatch();
        play.World.FindAll(known.All, includeInactive: true);
        play.World.AddInitializer(known);
    }

    /// <summary>
    /// Every trainer controller the world has: those there when the survey began, and each one going live
    /// since. Looking through these few is what searching the whole world for them finds, at a fraction.
    /// </summary>
    private sealed class TrainerWatch : IComponentInitializer
    {
        public readonly List<AI.AI> All = new(16);

        public void Initialize(Component component)
        {
            if (component is AI.AI trainer && !All.Contains(trainer)) All.Add(trainer);
        }

        /// <summary>The trainers on active objects whose controllers are enabled, as a world search finds them.</summary>
        public void Working(List<AI.AI> into)
        {
            for (int i = All.Count - 1; i >= 0; i--)
                if (!All[i].IsAlive()) All.RemoveAt(i);
            for (int i = 0; i < All.Count; i++)
                if (All[i].Enabled && All[i].GameObject.ActiveInHierarchy) into.Add(All[i]);
        }
    }

    public int CarriedClients => Carried[(int)FreightType.DefaultClient];

    public int CarriedItems
    {
        get
        {
            int n = 0;
            for (int t = (int)FreightType.Water; t < TypeCount; t++) n += Carried[t];
            return n;
        }
    }

    public int HiredTrainers => trainers.Count;

    public void Look()
    {
        Array.Clear(Carried);
        Array.Clear(Requests);
        Array.Clear(Upcoming);
        FreeMachines.Clear();
        AskingMachines.Clear();
        WaitingClients.Clear();

        sinceTrainerLookup += 0.25f;
        if (sinceTrainerLookup >= 2f)
        {
            sinceTrainerLookup = 0f;
            trainers.Clear();
            known.Working(trainers);
        }

        var stack = play.Player.Stack;
        for (int i = 0; i < stack.Count; i++) Carried[(int)stack[i].Type]++;

        for (int i = 0; i < play.Machines.Count; i++)
        {
            var m = play.Machines[i];
            if (!m.IsAlive() || !m.GameObject.ActiveInHierarchy) continue;
            if (!m.IsUsing) { FreeMachines.Add(m); continue; }
            var asked = m.RequiredFreight;
            if (asked == FreightType.Undefined) { Upcoming[(int)m.freightType]++; continue; }
            if (TrainerServes(m)) continue;
            AskingMachines.Add(m);
            Requests[(int)asked]++;
        }

        for (int s = 0; s < play.Spawners.Count; s++)
        {
            var clients = play.Spawners[s].Clients;
            for (int i = 0; i < clients.Count; i++)
            {
                var c = clients[i];
                if (IsWaiting(c) && !TrainerFetches(c)) WaitingClients.Add(c);
            }
        }
    }

    /// <summary>A client that a carrier could take now.</summary>
    public static bool IsWaiting(Client c)
    {
        if (!c.IsAlive() || !c.IsIdle || c.IsDoneExercises || c.Transform.Parent is not null) return false;
        if (c.trigger is null || !c.trigger.Enabled) return false;
        var provider = c.GetComponent<ClientFreightProvider>();
        return provider.IsAlive() && provider.IsAvailable();
    }

    /// <summary>A free machine among <see cref="FreeMachines"/> that would take <paramref name="client"/>, nearest to <paramref name="from"/>.</summary>
    public Simulator? FreeMachineFor(Client client, Vector3 from, Simulator? except = null)
    {
        Simulator? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < FreeMachines.Count; i++)
        {
            var m = FreeMachines[i];
            if (ReferenceEquals(m, except) || !m.CanPutFreight(client)) continue;
            float d = Vector3.DistanceSquared(from, m.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        return best;
    }

    /// <summary>The nearest free machine that takes one of the carried clients.</summary>
    public Simulator? FreeMachineForCarried(Vector3 from)
    {
        Simulator? best = null;
        float bestDistance = float.MaxValue;
        var stack = play.Player.Stack;
        for (int i = 0; i < FreeMachines.Count; i++)
        {
            var m = FreeMachines[i];
            bool takes = false;
            for (int j = 0; j < stack.Count && !takes; j++) takes = stack[j] is Client && m.CanPutFreight(stack[j]);
            if (!takes) continue;
            float d = Vector3.DistanceSquared(from, m.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        return best;
    }

    /// <summary>
    /// Free machines left for more clients once the carried ones are placed: each carried client books the
    /// first free machine that takes it.
    /// </summary>
    public int FreeMachinesBeyondCarried()
    {
        int free = FreeMachines.Count;
        var stack = play.Player.Stack;
        for (int j = 0; j < stack.Count; j++)
            if (stack[j] is Client) free--;
        return free;
    }

    /// <summary>The nearest waiting client for whom some free machine is left, or null.</summary>
    public Client? NearestPlaceableClient(Vector3 from, float within = float.MaxValue)
    {
        Client? best = null;
        float bestDistance = within * within;
        for (int i = 0; i < WaitingClients.Count; i++)
        {
            var c = WaitingClients[i];
            if (FreeMachineFor(c, from) is null) continue;
            float d = Vector3.DistanceSquared(from, c.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>The nearest machine asking for an item the player carries.</summary>
    public Simulator? AskingForCarried(Vector3 from)
    {
        Simulator? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < AskingMachines.Count; i++)
        {
            var m = AskingMachines[i];
            if (Carried[(int)m.RequiredFreight] == 0) continue;
            float d = Vector3.DistanceSquared(from, m.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        // A machine a trainer is also on its way to still wants the item we hold.
        if (best is null)
        {
            for (int i = 0; i < play.Machines.Count; i++)
            {
                var m = play.Machines[i];
                if (!m.IsAlive() || !m.GameObject.ActiveInHierarchy || m.RequiredFreight == FreightType.Undefined) continue;
                if (Carried[(int)m.RequiredFreight] == 0) continue;
                float d = Vector3.DistanceSquared(from, m.Transform.Position);
                if (d < bestDistance) { bestDistance = d; best = m; }
            }
        }
        return best;
    }

    /// <summary>The item most asked for that the player does not carry, or Undefined.</summary>
    public FreightType MostWantedItem()
    {
        var best = FreightType.Undefined;
        int most = 0;
        for (int t = (int)FreightType.Water; t < TypeCount; t++)
        {
            int missing = Requests[t] - Carried[t];
            if (missing > most) { most = missing; best = (FreightType)t; }
        }
        return best;
    }

    /// <summary>Position of a collectable cash note lying nearest to <paramref name="from"/> (farther than <paramref name="beyond"/>), if any.</summary>
    public bool NearestCash(Vector3 from, float beyond, out Vector3 position, out int notes)
    {
        position = default;
        notes = 0;
        var container = play.CashPool.container;
        if (container is null) return false;
        float bestDistance = float.MaxValue;
        bool found = false;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var note = container.GetChild(i).GameObject;
            if (!note.ActiveSelf || note.Layer != collectableLayer) continue;
            notes++;
            var p = note.Transform.Position;
            float d = Vector3.DistanceSquared(from, p);
            if (d <= beyond * beyond || d >= bestDistance) continue;
            bestDistance = d;
            position = p;
            found = true;
        }
        return found;
    }

    private bool TrainerServes(Simulator machine)
    {
        for (int i = 0; i < trainers.Count; i++)
        {
            var t = trainers[i];
            if (t.IsAlive() && ReferenceEquals(t.TargetSimulator, machine) && t.CurrentState is AI.State.MoveToItem or AI.State.MoveWithItem) return true;
        }
        return false;
    }

    private bool TrainerFetches(Client client)
    {
        for (int i = 0; i < trainers.Count; i++)
        {
            var t = trainers[i];
            if (t.IsAlive() && ReferenceEquals(t.TargetClient, client)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="zone"/> can be walked onto and bought now.</summary>
    public static bool IsForSale(BuyRect zone) => zone.IsAlive() && zone.GameObject.ActiveInHierarchy && !zone.IsBought && zone.Price > 0;
}
