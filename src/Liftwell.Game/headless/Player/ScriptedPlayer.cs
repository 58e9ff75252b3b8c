using Furniture;

namespace Liftwell.Game.Headless;

/// <summary>
/// A player that plays the gym through the joystick and the hiring window's buttons only. Before every frame
/// it looks at the gym the way a person looks at the screen (the tutorial's arrows, who waits, which machine
/// asks for what, the prices over the zones), keeps or picks an errand, and pushes the stick toward it:
/// carry waiting clients to free machines, fetch the items machines ask for, pick up the cash, buy zones
/// and hire trainers in a sensible order. It never changes the game's state itself.
/// </summary>
public sealed partial class ScriptedPlayer
{
    private const float DecideSeconds = 0.25f;
    private const float AvoidSeconds = 0.5f;
    private const float AvoidMargin = 0.55f;

    private readonly PlayField play;
    private readonly World world;
    private readonly float frameSeconds;
    private readonly Steering steering;
    private readonly Touches touches;
    private readonly FloorSurvey survey;
    private readonly PurchasePlan plan;
    private readonly HiringClicks clicks;

    private Errand errand;
    private float decideIn;
    private float avoidIn;
    private ErrandKind avoidBuiltFor = (ErrandKind)(-1);
    private readonly int collectableLayer;
    private GameObject? backOffFrom;
    private float backingOffFor;

    public ScriptedPlayer(PlayField play, float frameSeconds = 1f / 60)
    {
        this.play = play;
        world = play.World;
        this.frameSeconds = frameSeconds;
        var min = Level.GymLayout.NavMin;
        var max = Level.GymLayout.NavMax;
        var origin = OriginOf(play);
        var route = new FloorRoute(world.Navigation, min + new Vector2(origin.X, origin.Z), max + new Vector2(origin.X, origin.Z));
        steering = new Steering(world, route);
        touches = new Touches(play.PlayerSensor);
        survey = new FloorSurvey(play);
        plan = new PurchasePlan(play);
        clicks = new HiringClicks(world, play.HiringWindow);
        collectableLayer = world.Physics.Layers.LayerOf("ItemCollectable");
    }

    /// <summary>The errand in hand.</summary>
    public Errand Current => errand;

    /// <summary>Told of every errand begun (for finding out why a run went wrong); null tells nobody.</summary>
    public Action<Errand>? Trace { get; set; }

    /// <summary>Errands begun so far.</summary>
    public int ErrandsBegun { get; private set; }

    /// <summary>Clicks made on the interface.</summary>
    public int Clicks => clicks.Clicks;

    private Vector3 Position => play.Player.Transform.Position;

    /// <summary>Looks, decides and sets this frame's joystick; call before each <see cref="World.Step(float)"/>.</summary>
    public void BeforeFrame()
    {
        float dt = frameSeconds;
        touches.Refresh();
        errand.Age += dt;
        decideIn -= dt;
        avoidIn -= dt;
        if (!IsValid(errand) || IsDone(errand) || (decideIn <= 0f && IsInterruptible(errand)))
        {
            Decide();
            decideIn = DecideSeconds;
        }
        if (avoidIn <= 0f || avoidBuiltFor != errand.Kind)
        {
            long before = steering.Route.AvoidSignature;
            BuildAvoidance();
            avoidIn = AvoidSeconds;
            avoidBuiltFor = errand.Kind;
            // A route is planned again only when what it must keep clear of has changed.
            if (steering.Route.AvoidSignature != before) steering.Invalidate();
        }
        var stick = Execute(dt);
        if (stick == Vector2.Zero) world.Input.ReleaseJoystick();
        else world.Input.SetJoystick(stick, true);
    }

    private void Begin(Errand next)
    {
        bool same = next.Kind == errand.Kind && ReferenceEquals(next.Client, errand.Client) && ReferenceEquals(next.Machine, errand.Machine)
                    && ReferenceEquals(next.Provider, errand.Provider) && ReferenceEquals(next.Zone, errand.Zone) && next.Item == errand.Item;
        if (same)
        {
            errand.Want = next.Want;
            errand.Spot = next.Spot;
            return;
        }
        errand = next;
        ErrandsBegun++;
        Trace?.Invoke(errand);
        steering.Reset();
    }

    /// <summary>The stick for the errand in hand: walk to its target, stand in it, or step out to walk in again.</summary>
    private Vector2 Execute(float dt)
    {
        if (backOffFrom is not null)
        {
            backingOffFor += dt;
            if ((backingOffFor < 0.35f || touches.IsIn(backOffFrom)) && backingOffFor < 3f)
            {
                var away = Position - TriggerCentre(backOffFrom);
                away.Y = 0f;
                if (away.LengthSquared() < 1e-4f) away = Vector3.UnitZ * -1f;
                return Steering.StickFor(world, Vector3.Normalize(away));
            }
            backOffFrom = null;
            steering.Reset();
        }

        GameObject? target = errand.Kind switch
        {
            ErrandKind.TakeClient => errand.Client?.GameObject,
            ErrandKind.DeliverClient or ErrandKind.DeliverItem => errand.Machine?.GameObject,
            ErrandKind.FetchItem => errand.Provider?.GameObject,
            ErrandKind.Buy => errand.Zone?.GameObject,
            ErrandKind.Hire => play.Hiring?.GameObject,
            _ => null,
        };
        if (errand.Kind == ErrandKind.Wait) return Vector2.Zero;
        if (errand.Kind == ErrandKind.Collect) return steering.Deflection(Position, errand.Spot, 0.6f);
        if (target is null) return Vector2.Zero;

        if (!touches.IsIn(target))
        {
            errand.Stalled = 0f;
            var goal = errand.Kind == ErrandKind.TakeClient ? target.Transform.Position : TriggerCentre(target);
            return steering.Deflection(Position, goal, 0.1f);
        }

        // Inside the target: wait for it to act, and if nothing happens, step out and walk in again.
        long progress = ProgressOf(errand);
        if (progress != errand.Progress) { errand.Progress = progress; errand.Stalled = 0f; }
        else errand.Stalled += dt;
        if (errand.Kind == ErrandKind.Hire) clicks.TryClickBuy(errand.Want - 1);
        if (errand.Stalled > StallLimit(errand))
        {
            backOffFrom = target;
            backingOffFor = 0f;
            errand.Stalled = 0f;
        }
        return Vector2.Zero;
    }

    /// <summary>How long nothing may happen inside the target before the player steps out and in again.</summary>
    private float StallLimit(in Errand e) => e.Kind switch
    {
        // The machine takes on entry: still standing in it means the entry came too early.
        ErrandKind.DeliverClient or ErrandKind.DeliverItem => 0.2f,
        ErrandKind.TakeClient => 1.6f,
        ErrandKind.FetchItem => (e.Provider?.Time ?? 0.4f) * 2f + 0.6f,
        ErrandKind.Buy => 1.5f,
        ErrandKind.Hire => 1.5f,
        _ => 2f,
    };

    private long ProgressOf(in Errand e) => e.Kind switch
    {
        ErrandKind.FetchItem or ErrandKind.TakeClient => play.Player.Count,
        ErrandKind.Buy => e.Zone.IsAlive() ? e.Zone.Price : 0,
        ErrandKind.Hire => (play.Hiring?.state.BoughtCount ?? 0) * 2 + (clicks.WindowOpen ? 1 : 0),
        _ => 0,
    };

    private static Vector3 TriggerCentre(GameObject obj)
    {
        var colliders = obj.Components;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is Collider { IsTrigger: true } c && c.Enabled)
            {
                var centre = c.WorldBounds.Center;
                return new Vector3(centre.X, 0f, centre.Z);
            }
        }
        var p = obj.Transform.Position;
        return new Vector3(p.X, 0f, p.Z);
    }

    private static Vector3 OriginOf(PlayField play)
    {
        // The gym's root holds every part of it; the spawners sit at fixed offsets from it.
        var root = play.Player.Transform.Parent;
        return root is null ? Vector3.Zero : root.Position;
    }

    /// <summary>Marks what the way to the errand must keep clear of.</summary>
    private void BuildAvoidance()
    {
        var route = steering.Route;
        route.ClearAvoid();
        for (int i = 0; i < play.Zones.Count; i++)
        {
            var zone = play.Zones[i];
            if (!FloorSurvey.IsForSale(zone)) continue;
            if (errand.Kind == ErrandKind.Buy && ReferenceEquals(zone, errand.Zone)) continue;
            AvoidObject(route, zone.GameObject);
        }
        var hiring = play.Hiring;
        if (hiring.IsAlive() && hiring.GameObject.ActiveInHierarchy && errand.Kind != ErrandKind.Hire) AvoidObject(route, hiring.GameObject);
        for (int i = 0; i < play.Providers.Count; i++)
        {
            var provider = play.Providers[i];
            if (!provider.IsAlive() || !provider.GameObject.ActiveInHierarchy) continue;
            if (errand.Kind == ErrandKind.FetchItem && ReferenceEquals(provider, errand.Provider)) continue;
            AvoidObject(route, provider.GameObject);
        }
        // Standing in a waiting client while carrying items would drop them.
        if (play.Player.Count > 0 && play.Player.CurrentStackType() != FreightType.DefaultClient)
        {
            for (int s = 0; s < play.Spawners.Count; s++)
            {
                var clients = play.Spawners[s].Clients;
                for (int i = 0; i < clients.Count; i++)
                    if (FloorSurvey.IsWaiting(clients[i]) && clients[i].trigger is { } t) route.Avoid(t, AvoidMargin);
            }
        }
    }

    private static void AvoidObject(FloorRoute route, GameObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsTrigger: true } c && c.Enabled) route.Avoid(c, AvoidMargin);
    }
}
