/*
 * Breaks running games on purpose and checks that the session's Checker reports the matching rule.
 * Most tests start from Gym(), a settled session at frame 600, run one injected action from a
 * theory table, then step frames or call CheckAll and read Breaks, AllHeld and Verdict. The
 * helpers find or produce the object a fault needs, such as a loose note, a carried client or a
 * stored body, and some of them step the session to get it, so frame numbers have to be read after
 * the injection. Two tests go the other way: a clean game, and one whose room opens onto machines
 * already bought in its save, must leave the Checker with nothing to report.
 */
using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

/// <summary>Each invariant check catches the fault it is there for, in the frame it happens, and names it.</summary>
public class InvariantTests
{
    /// <summary>A full gym with one trainer and nobody at the joystick, after a few seconds: clients waiting, machines working.</summary>
    private static HeadlessSession Gym()
    {
        var session = HeadlessSession.Start(new HeadlessOptions { FullGym = true, Trainers = 1, Minutes = 1, ScriptedPlayer = false });
        // The count is tied to A_break_names_the_frames_since_its_rule_last_held, which asserts
        // frame 600 and expects verdicts that start at 601. Changing it here means changing those
        // texts too.
        for (int i = 0; i < 600; i++) session.StepFrame();
        // A rule already broken here would let a fault test pass for the wrong reason, so the
        // baseline is checked before anything is injected.
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        return session;
    }

    /// <summary>
    /// Each row holds a label for failure messages, the rule's name and the fault. The rule's name
    /// is compared exactly with the Name of a break, so renaming a rule means renaming it here.
    /// </summary>
    public static TheoryData<string, string, Action<HeadlessSession>> Faults => new()
    {
        { "a note paid for twice", "cash conserved", s => s.Play.Wallet.Add(1) },
        { "a note put back unpaid", "cash conserved", s =>
            {
                // Throws three notes and steps a frame, then pushes one that is switched on
                // straight into the pool. The note leaves play without the wallet rising, and the
                // return stops after that one.
                var drops = s.Play.Machines[0].dropItemsInRange!;
                drops.Drop(Vector3.Zero, 3);
                s.StepFrame();
                var container = s.Play.CashPool.container!;
                for (int i = 0; i < container.ChildCount; i++)
                {
                    var note = container.GetChild(i);
                    if (note.GameObject.ActiveSelf) { s.Play.CashPool.Push(note); return; }
                }
            } },
        { "a zone dearer than before", "cash conserved", s => s.Play.Zones[0].state.Price = 999 },
        { "a note in the air destroyed", "cash conserved", s => s.World.Destroy(NoteOut(s).GameObject) },
        { "a note in the air switched off", "cash conserved", s => NoteOut(s).GameObject.SetActive(false) },
        { "a trainer paid for twice", "cash conserved", s =>
            {
                var hiring = s.Play.Hiring!;
                // Takes the first trainer not bought yet. Gym() hires only one, so this relies on
                // the list having more; with all of them bought FindIndex gives -1 and the next
                // line throws.
                int next = Array.FindIndex(hiring.TrainerData, t => !t.IsBought);
                int price = hiring.TrainerData[next].Price;
                s.Play.Wallet.Add(price * 2);
                s.StepFrame();
                s.Checker.CheckAll(s.Frame);
                hiring.Buy(next);
                s.Play.Wallet.Add(-price);
            } },
        { "a waiting client destroyed", "no client lost", s => s.World.Destroy(FirstWaiting(s).GameObject) },
        { "a waiting client put back in its pool", "no client lost", s =>
            {
                // Only the pool that owns the client takes it, so ownership stays right and the
                // fault is just that a client still in play was stored. A spawner's pool entries
                // can be null, hence the check.
                var c = FirstWaiting(s);
                foreach (var spawner in s.Play.Spawners)
                    foreach (var pool in spawner.Pools)
                        if (pool is not null && pool.Owned.Contains(c)) pool.Push(c);
            } },
        { "a waiting client switched off", "no client lost", s => FirstWaiting(s).GameObject.SetActive(false) },
        { "a carried client let go of nowhere", "no client lost", s =>
            {
                // Taking the client off the stack and clearing its parent leaves it switched on,
                // with no carrier and no machine holding it. Its world position is kept, so it
                // stays where it was dropped.
                var (carrier, client) = CarriedClient(s);
                carrier.Stack.Remove(client);
                client.Transform.SetParent(null, worldPositionStays: true);
            } },
        { "a client stored unmarked", "pools own their objects", s =>
            {
                // Switches off the first active client directly instead of pushing it, so the
                // object looks stored while its pool was not told. The null test sits in the loop
                // condition because a spawner may have empty pool entries.
                foreach (var spawner in s.Play.Spawners)
                    foreach (var pool in spawner.Pools)
                        for (int i = 0; pool is not null && i < pool.Owned.Count; i++)
                            if (pool.Owned[i].GameObject.ActiveSelf) { pool.Owned[i].GameObject.SetActive(false); return; }
            } },
        { "a client parented to the floor", "no client lost", s => FirstWaiting(s).Transform.SetParent(s.Gym.Root.Transform, worldPositionStays: true) },
        { "a client sat on a free machine", "machine states valid", s =>
            {
                // The machine must be free and the new client is hung under its container, so the
                // machine holds a client while IsUsing is still false.
                var free = s.Play.Machines.First(m => m.GameObject.ActiveInHierarchy && !m.IsUsing);
                s.World.CreateObject("Stowaway", free.container).AddComponent<Client>();
            } },
        { "a free machine asking for its item", "machine states valid", s =>
            SetState(s.Play.Machines.First(m => m.GameObject.ActiveInHierarchy && !m.IsUsing), nameof(Simulator.RequiredFreight), FreightType.Water) },
        { "a machine in use asking for a client", "machine states valid", s =>
            SetState(s.Play.Machines.First(m => m.GameObject.ActiveInHierarchy && m.IsUsing), nameof(Simulator.RequiredFreight), FreightType.DefaultClient) },
        { "a machine in use asking for another machine's item", "machine states valid", s =>
            {
                // The item asked for must differ from the machine's own: a water machine is made
                // to ask for protein, and a machine for anything else is made to ask for water.
                // SetState writes the property's backing field by reflection, so no game logic
                // runs that could correct the value, and RequiredFreight has to stay an
                // auto-property.
                var m = s.Play.Machines.First(m => m.GameObject.ActiveInHierarchy && m.IsUsing);
                SetState(m, nameof(Simulator.RequiredFreight), m.freightType == FreightType.Water ? FreightType.Protein : FreightType.Water);
            } },
        { "a stored note destroyed", "pools own their objects", s =>
            {
                // Stored notes remain children of the pool's container but are switched off, so
                // the first inactive child is one the pool still counts on handing out.
                var container = s.Play.CashPool.container!;
                for (int i = 0; i < container.ChildCount; i++)
                    if (!container.GetChild(i).GameObject.ActiveSelf) { s.World.Destroy(container.GetChild(i).GameObject); return; }
            } },
        { "a bar handed out twice", "pools own their objects", s => s.Play.BarPool!.Pool!.Pop() },
        { "a stored item switched on", "pools own their objects", s => Stored(ItemPool(s)).SetActive(true) },
        { "an item handed out and left switched off", "pools own their objects", s => ItemPool(s).Pop(autoEnable: false) },
        { "an item handed out by a pool it was pushed into", "pools own their objects", s =>
            {
                // Moves a water bottle through the pool of another shelf's item, so that a pool
                // hands out an object it did not make.
                var water = ItemPool(s);
                var other = Pooling.TemplatePools<GameObject>.For(s.World, s.Play.Providers.First(p => PlayField.ProvidedType(p) != FreightType.Water).itemTemplate!);
                var bottle = water.Pop(autoEnable: true);
                while (other.InactiveCount > 0) other.Pop(autoEnable: true);
                // The loop above emptied the other pool, so the bottle is now the only thing
                // stored there and the next Pop has to return it. Without the emptying, Pop could
                // hand out one of that pool's own items and there would be no fault.
                other.Push(bottle);
                other.Pop(autoEnable: true);
            } },
        { "a client handed out by another spawner's pool", "pools own their objects", s =>
            {
                // The other spawner is one whose Clients do not include this client, so its pool
                // is a foreign one. FirstOrDefault-style leniency is not wanted: First throws if
                // the setup has no such spawner.
                var client = FirstWaiting(s);
                var other = s.Play.Spawners.First(sp => !sp.Clients.Contains(client)).Pools.First(p => p is not null)!;
                while (other.InactiveCount > 0) other.Pop(autoEnable: true);
                // As with the bottle, the pool was emptied first so that the Pop below must hand
                // out this very client.
                other.Push(client);
                other.Pop(autoEnable: true);
            } },
        { "a stored body left under a client", "pools own their objects", s => Stored(BodyPool(s)).Transform.SetParent(FirstWaiting(s).Transform, worldPositionStays: false) },
        { "one item on two stacks", "nothing carried twice", s =>
            {
                // The search for trainers finds the player as well, so the hired one is picked as
                // the first that is not the player. The same shelf item is then added to both
                // stacks.
                var trainers = new List<Trainer>();
                s.World.FindAll(trainers);
                var hired = trainers.First(t => !ReferenceEquals(t, s.Play.Player));
                var item = s.Play.ProviderOf(FreightType.Water)!.GetFreight()!;
                s.Play.Player.Stack.Add(item);
                hired.Stack.Add(item);
            } },
        { "one client on two stacks", "nothing carried twice", s =>
            {
                // The client stays on its carrier's stack while a second trainer's stack gets it
                // too. That second trainer may be the player, since only the carrier is ruled out.
                var (carrier, client) = CarriedClient(s);
                var trainers = new List<Trainer>();
                s.World.FindAll(trainers);
                var other = trainers.First(t => !ReferenceEquals(t, carrier));
                other.Stack.Add(client);
            } },
    };

    /// <summary>
    /// Runs each row of Faults on a fresh gym, so one fault cannot hide or cause another row's
    /// break.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_breaks_its_invariant_in_the_frame_it_happens(string fault, string invariant, Action<HeadlessSession> inject)
    {
        var session = Gym();
        inject(session);
        // Read after the injection because some faults step the session themselves. A fault made
        // at frame 600 without stepping gives 601 here, and the bound below accepts breaks up to
        // frame 602.
        long frame = session.Frame + 1;
        // Looked at right away, and again after the frame (a destroy is carried out at its end); checks that
        // run once a second are run at once here.
        session.Checker.CheckAll(session.Frame);
        session.StepFrame();
        session.Checker.CheckAll(session.Frame);

        // Two full checks and the frame between them can all meet the same fault, yet the rule
        // must be listed once. Other rules may be listed beside it, so the search is by name.
        var broken = Assert.Single(session.Checker.Breaks, b => b.Name == invariant);
        Assert.True(broken.Frame <= frame + 1, $"{fault}: seen at frame {broken.Frame}, made at {frame}");
        // A fault may break more than one rule (a client switched off is lost and out of step with its pool);
        // the verdict names the first break.
        Assert.Contains(session.Checker.Breaks[0].Name, session.Checker.Verdict);
        Assert.False(session.Checker.AllHeld);
        Assert.False(string.IsNullOrWhiteSpace(broken.Detail));
    }

    /// <summary>Faults of a purchase zone being paid, in a new game whose first zone waits unbought.</summary>
    public static TheoryData<string, Action<Cash, Furniture.BuyRect>> ZoneFaults => new()
    {
        { "a zone paid twice for one step of its price", (wallet, zone) => { wallet.Add(-2); zone.Price -= 1; } },
        { "a zone that took a step of its price for nothing", (_, zone) => zone.Price -= 1 },
        { "a zone paid and its price left as it was", (wallet, _) => wallet.Add(-1) },
    };

    /// <summary>
    /// Each row of ZoneFaults leaves the wallet and the zone one unit apart: 2 paid for a step of
    /// 1, nothing paid for a step of 1, or 1 paid for no step.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoneFaults))]
    public void A_zone_paid_wrongly_breaks_cash_conserved(string fault, Action<Cash, Furniture.BuyRect> inject)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 1, StartingCash = 10, ScriptedPlayer = false });
        for (int i = 0; i < 60; i++) session.StepFrame();
        // A price above 1 keeps the zone unbought after a step is taken off: 2 becomes 1, with
        // something still owed. The fault is then only in the sums and not in a purchase that
        // completes.
        var zone = session.Play.Zones.First(z => z.GameObject.ActiveInHierarchy && !z.IsBought && z.Price > 1);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);

        inject(session.Play.Wallet, zone);
        session.StepFrame();
        session.Checker.CheckAll(session.Frame);

        Assert.False(session.Checker.AllHeld, $"{fault}: not seen");
        var broken = Assert.Single(session.Checker.Breaks);
        Assert.Equal("cash conserved", broken.Name);
        // The injection follows frame 60, where the cash rule was last seen holding, so the one
        // step after it gives an exact frame, 61, and the verdict says "at frame" instead of
        // naming a range.
        Assert.Equal(session.Frame, broken.Frame);
        Assert.Contains($"cash conserved broken at frame {session.Frame}", session.Checker.Verdict);
    }

    /// <summary>
    /// A rule looked at every few frames names the frames a fault may have happened in: from the frame after it
    /// was last seen holding to the frame it was found broken (one frame for a rule looked at every frame).
    /// </summary>
    public static TheoryData<string, Action<HeadlessSession>, string> FaultsSeenLater => new()
    {
        { "a waiting client destroyed", s => s.World.Destroy(FirstWaiting(s).GameObject), "no client lost broken at frame 601 (" },
        { "a note paid for twice", s => s.Play.Wallet.Add(1), "cash conserved broken between frames 601 and 606 (" },
        { "a bar handed out twice", s => s.Play.BarPool!.Pool!.Pop(), "pools own their objects broken between frames 601 and 660 (" },
    };

    /// <summary>
    /// The ranges follow from how often a rule is looked at. With the last look at 600, a client
    /// lost is found at 601, wrong cash at 606 and a wrong pool at 660, and the range begins at 601
    /// in each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultsSeenLater))]
    public void A_break_names_the_frames_since_its_rule_last_held(string fault, Action<HeadlessSession> inject, string verdict)
    {
        var session = Gym();
        Assert.Equal(600, session.Frame); // every rule was looked at after frame 600 and held
        inject(session);
        // Only the session's own checks run here, as CheckAll would find the fault at once and
        // shorten the range. The loop stops at the first break, and 120 frames leave room for a
        // rule looked at once in 60.
        for (int i = 0; i < 120 && session.Checker.AllHeld; i++) session.StepFrame();

        Assert.False(session.Checker.AllHeld, $"{fault}: not seen");
        Assert.StartsWith(verdict, session.Checker.Verdict);
    }

    /// <summary>
    /// Guards against false alarms: after 1800 frames in all, with no fault made, each rule must
    /// still hold.
    /// </summary>
    [Fact]
    public void A_clean_game_keeps_every_invariant_and_names_none()
    {
        var session = Gym();
        for (int i = 0; i < 1200; i++) session.StepFrame();
        session.Checker.CheckAll(session.Frame);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.Equal("held", session.Checker.Verdict);
        // The five are the rule names used in Faults. Adding a rule fails here, a reminder to give
        // it a fault of its own.
        Assert.Equal(5, session.Checker.Rules.Count);
    }

    /// <summary>The pool of the items a shelf hands out (water).</summary>
    private static Pooling.ObjectPool<GameObject> ItemPool(HeadlessSession s) =>
        Pooling.TemplatePools<GameObject>.For(s.World, s.Play.ProviderOf(FreightType.Water)!.itemTemplate!);

    /// <summary>A pool of the bodies clients change into after a workout (played on until the first workout is paid).</summary>
    private static Pooling.ObjectPool<CharacterView> BodyPool(HeadlessSession s)
    {
        // Steps the session until a body pool exists, at most 3600 frames. A caller that also
        // needs a client must look it up after this call, or the client may have moved on by then.
        var pools = new List<Pooling.ObjectPool<CharacterView>>();
        for (int frame = 0; pools.Count == 0 && frame < 60 * 60; frame++)
        {
            s.StepFrame();
            Pooling.TemplatePools<CharacterView>.All(s.World, pools);
        }
        Assert.True(pools.Count > 0, "no workout was paid in a minute");
        return pools[0];
    }

    /// <summary>An object stored in <paramref name="pool"/> (one is taken and given back when none is).</summary>
    private static T Stored<T>(Pooling.ObjectPool<T> pool) where T : SceneObject
    {
        // Owned also lists objects that are handed out and may list destroyed ones, so both
        // conditions are needed to find one that is really stored.
        for (int i = 0; i < pool.Owned.Count; i++)
            if (pool.Owned[i].IsAlive() && pool.IsStored(pool.Owned[i])) return pool.Owned[i];
        // With nothing stored, one object is taken and pushed back; it then counts as stored and
        // the pool's books still agree.
        var taken = pool.Pop(autoEnable: true);
        pool.Push(taken);
        return taken;
    }

    /// <summary>A room left unbought by its save while the zones of its machines were saved bought (their records
    /// outlived the room's): (room, the machines' zones).</summary>
    public static TheoryData<string, string[]> RoomsWithBoughtMachines => new()
    {
        { "Boxing room", new[] { "Punching bag 1", "Punching bag 2" } },
        { "Yoga room", new[] { "Yoga mat 1", "Yoga mat 2", "Yoga mat 3" } },
    };

    [Theory]
    [MemberData(nameof(RoomsWithBoughtMachines))]
    public void Zones_that_take_their_saved_price_when_their_room_opens_are_not_counted_as_paid(string room, string[] machines)
    {
        using var folder = new SaveFolder();
        // The save is written by hand because the state is an odd one: the machines' zones are
        // bought while their room is not. The room costs 1 and the wallet holds 30, so the player
        // can pay for it at once.
        var records = new List<string>
        {
            """ "wallet:Cash": {"Count": 30} """,
            """ "tutorial:Tutorial": {"Stage": 7} """,
            """ "zone:Hiring point:BuyRect": {"IsBought": true, "Price": 0} """,
            $$""" "zone:{{room}}:BuyRect": {"IsBought": false, "Price": 1} """,
        };
        foreach (var m in machines) records.Add($$""" "zone:{{m}}:BuyRect": {"IsBought": true, "Price": 0} """);
        File.WriteAllText(folder.SaveFile, "{" + string.Join(",", records) + "}");
        var session = folder.Start();
        // The scene object is named "Zone " plus the room, while the save key is "zone:" plus the
        // room plus ":BuyRect"; the two must not be mixed up.
        var roomZone = session.Play.Zones.Single(z => z.Name == "Zone " + room);

        for (int f = 0; f < 3 * 60 * 60 && !roomZone.IsBought; f++) session.StepFrame();
        Assert.True(roomZone.IsBought, $"the scripted player did not buy the {room} in three minutes");
        // Plays on a little so that the rules are looked at after the room has opened. The
        // machines' zones drop to their saved price of 0 then, and the cash rule must not take
        // that for a payment.
        SaveFolder.Play(session, 0.1);

        foreach (var m in machines) Assert.True(session.Play.Zones.Single(z => z.Name == "Zone " + m).IsBought, m);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    /// <summary>A cash note out of the pool (three are thrown when none is).</summary>
    private static Transform NoteOut(HeadlessSession s)
    {
        // The first pass looks for a note and, finding none, throws three and steps a frame; the
        // second pass looks again. The session may therefore be one frame further on when this
        // returns.
        var container = s.Play.CashPool.container!;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            for (int i = 0; i < container.ChildCount; i++)
                if (container.GetChild(i).GameObject.ActiveSelf) return container.GetChild(i);
            s.Play.Machines[0].dropItemsInRange!.Drop(Vector3.Zero, 3);
            s.StepFrame();
        }
        throw new InvalidOperationException("no note is out of the pool");
    }

    /// <summary>A client on a carrier's stack (played on until a trainer has picked one up).</summary>
    private static (Trainer carrier, Client client) CarriedClient(HeadlessSession s)
    {
        // The stacks are looked through before each step, so the pair returned is true for the
        // session's current frame. The carrier can be any trainer found in the world, the player
        // included.
        var trainers = new List<Trainer>();
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            trainers.Clear();
            s.World.FindAll(trainers);
            foreach (var t in trainers)
                foreach (var freight in t.Stack)
                    if (freight is Client c) return (t, c);
            s.StepFrame();
        }
        throw new InvalidOperationException("no client was carried in a minute");
    }

    /// <summary>Forces a machine's state, as a fault in its workout would leave it.</summary>
    private static void SetState(Simulator machine, string property, object value) =>
        typeof(Simulator).GetField($"<{property}>k__BackingField", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(machine, value);

    /// <summary>A client walking in or waiting at the reception.</summary>
    private static Client FirstWaiting(HeadlessSession s)
    {
        // The null parent leaves out clients that are carried or sit on a machine, and
        // IsDoneExercises leaves out those on their way home. Without these tests a fault could
        // hit a client whose loss means something else.
        foreach (var spawner in s.Play.Spawners)
            foreach (var c in spawner.Clients)
                if (c.IsAlive() && c.IsIdle && !c.IsDoneExercises && c.Transform.Parent is null) return c;
        throw new InvalidOperationException("no client walks in or waits");
    }
}
