using Furniture;
using Liftwell.Engine.Randomness;
using Liftwell.Game.Headless;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Characters;

/// <summary>
/// The player pushed about the standard gym with the joystick only: random deflections, straight runs at
/// walls, corners and furniture from many angles, quick reversals, and purchases that put a machine where
/// the player stands. Checked after every frame: on the floor, inside the grounds, clear of every solid
/// thing once it has walked, never faster than its speed, never shaking in place, and no error logged.
/// </summary>
public class PlayerMovementFuzzTests
{
    [Theory]
    [InlineData(false, 1f / 60, 1)]
    [InlineData(false, 1f / 30, 2)]
    [InlineData(false, 1f / 15, 3)]
    [InlineData(false, 0.25f, 4)]
    [InlineData(true, 1f / 60, 5)]
    [InlineData(true, 1f / 30, 6)]
    [InlineData(true, 1f / 15, 7)]
    [InlineData(true, 0.25f, 8)]
    public void Joystick_play_keeps_the_player_on_the_floor_clear_of_solids_and_at_its_speed(bool fullGym, float frameTime, int seed)
    {
        var world = new World(seed: seed);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = fullGym, StartingCash = 1_000_000 });
        var walk = new JoystickWalk(world, gym, seed);

        walk.Run(frameTime, frames: 2500);

        Assert.True(walk.Faults.Count == 0, string.Join("\n", walk.Faults.Take(20)));
        Assert.True(world.Log.ErrorCount == 0, $"{world.Log.ErrorCount} errors logged");
        Assert.True(walk.Contacts > 100, $"only {walk.Contacts} frames pressed against something");
    }

    private sealed class JoystickWalk
    {
        private readonly World world;
        private readonly Gym gym;
        private readonly WorldRandom random;
        private readonly CharacterController controller;
        private readonly Transform player;
        private readonly Steering steering;
        private readonly List<Collider> colliders = new();
        private readonly HashSet<Collider> seen = new();
        private int frame, end;
        private bool startedInside;
        private Vector3 twoBack;
        private Vector2 lastStick;

        public readonly List<string> Faults = new();
        public int Contacts;

        public JoystickWalk(World world, Gym gym, int seed)
        {
            this.world = world;
            this.gym = gym;
            random = new WorldRandom(seed);
            controller = gym.Player.Root.GetComponent<CharacterController>()!;
            player = gym.Player.Root.Transform;
            steering = new Steering(world, new FloorRoute(world.Navigation, GymLayout.NavMin, GymLayout.NavMax));
        }

        public void Run(float dt, int frames)
        {
            world.Step(dt);
            end = frames;
            while (frame < end)
            {
                switch (random.Range(0, 8))
                {
                    case 0: for (int i = random.Range(1, 40); i > 0; i--) Step(random.InsideUnitCircle(), dt); break;
                    case 1: for (int i = random.Range(1, 20); i > 0; i--) Step(null, dt); break;
                    case 2: Reversals(dt); break;
                    case 3 or 4 or 5: RunAtSomethingSolid(dt); break;
                    default: BuyWhereAZoneIs(dt); break;
                }
            }
        }

        private void Reversals(float dt)
        {
            var a = Unit(random.Range(0f, MathF.Tau));
            int every = random.Range(1, 4);
            for (int i = random.Range(4, 40); i > 0; i--) Step(i / every % 2 == 0 ? a : -a, dt);
        }

        /// <summary>Walks up to a solid thing (by the route), then pushes straight at a point of it or a corner of it, at an angle.</summary>
        private void RunAtSomethingSolid(float dt)
        {
            colliders.Clear();
            world.Physics.GetColliders(colliders);
            var target = colliders[random.Range(0, colliders.Count)];
            if (!Blocks(target)) return;
            var b = target.WorldBounds;
            var aim = random.Range(0, 3) == 0
                ? new Vector3(random.Range(0, 2) == 0 ? b.Min.X : b.Max.X, 0, random.Range(0, 2) == 0 ? b.Min.Z : b.Max.Z)
                : new Vector3(random.Range(b.Min.X, b.Max.X), 0, random.Range(b.Min.Z, b.Max.Z));
            WalkTo(aim + new Vector3(random.Range(-2.5f, 2.5f), 0, random.Range(-2.5f, 2.5f)), 0.4f, 8f, dt);
            var way = aim - player.Position;
            way.Y = 0;
            if (way.LengthSquared() < 1e-4f) return;
            var stick = Steering.StickFor(world, Turned(Vector3.Normalize(way), random.Range(-1.3f, 1.3f)));
            for (int i = (int)(random.Range(1f, 4f) / dt); i > 0; i--) Step(stick * (random.Range(0, 4) == 0 ? random.Range(0.1f, 1f) : 1f), dt);
        }

        /// <summary>Stands on a shown purchase zone until it is bought (its machine appears round the player), then walks off.</summary>
        private void BuyWhereAZoneIs(float dt)
        {
            var zone = gym.Zones[random.Range(0, gym.Zones.Count)];
            if (!zone.GameObject.ActiveInHierarchy) return;
            var spot = zone.Transform.Position + new Vector3(random.Range(-0.6f, 0.6f), 0, random.Range(-0.6f, 0.6f));
            WalkTo(spot, 0.15f, 25f, dt, until: () => !zone.GameObject.ActiveInHierarchy);
            for (int i = random.Range(0, 5); i > 0; i--) Step(null, dt);
            var off = Unit(random.Range(0f, MathF.Tau));
            for (int i = random.Range(5, 30); i > 0; i--) Step(off, dt);
        }

        private void WalkTo(Vector3 spot, float reach, float seconds, float dt, Func<bool>? until = null)
        {
            steering.Reset();
            for (int i = (int)(seconds / dt); i > 0 && frame < end; i--)
            {
                var stick = steering.Deflection(player.Position, spot, reach);
                if (until is null && stick == Vector2.Zero) return;
                if (until is not null && until()) return;
                Step(stick == Vector2.Zero ? null : stick, dt);
            }
        }

        private void Step(Vector2? stick, float dt)
        {
            if (stick is { } s) world.Input.SetJoystick(s, true); else world.Input.ReleaseJoystick();
            var from = player.Position;
            world.Step(dt);
            frame++;
            Check(from, player.Position, stick);
        }

        private void Check(Vector3 from, Vector3 to, Vector2? stick)
        {
            if (!float.IsFinite(to.X) || !float.IsFinite(to.Z) || MathF.Abs(to.Y) > 1e-3f) Fault($"off the floor at {to}");
            var min = GymLayout.NavMin + new Vector2(0.5f, 0.5f);
            var max = GymLayout.NavMax - new Vector2(0.5f, 0.5f);
            if (to.X < min.X || to.Z < min.Y || to.X > max.X || to.Z > max.Y) Fault($"outside the grounds at {to}");

            // A machine bought under a standing player holds it until the stick moves it out; a step taken
            // from outside everything is never longer than the speed allows.
            var step = new Vector3(to.X - from.X, 0, to.Z - from.Z);
            float limit = gym.Player.Mover.baseSpeed * world.Time.DeltaTime;
            if (!startedInside && step.Length() > limit * 1.001f + 1e-4f) Fault($"stepped {step.Length():F4} (at most {limit:F4}) from {from} to {to}");
            if (stick is null && !startedInside && step.Length() > 1e-5f) Fault($"moved {step.Length():F5} with the stick let go, at {to}");

            var inside = Overlapped(to, out bool appeared);
            if (inside is not null && stick is not null && !appeared) Fault($"inside {inside.GameObject.Name} after walking, at {to}");
            startedInside = inside is not null;

            if (stick is { } s)
            {
                if (step.Length() < limit * 0.5f) Contacts++;
                if (s == lastStick && step.Length() > 1e-3f && Vector3.Distance(to, twoBack) < 1e-4f) Fault($"shaking between {twoBack} and {from} with the stick held");
            }
            twoBack = from;
            lastStick = stick ?? Vector2.Zero;
        }

        private void Fault(string text)
        {
            if (Faults.Count < 50) Faults.Add($"frame {frame}: {text}");
        }

        private bool Blocks(Collider c) =>
            c.IsAlive() && !c.IsTrigger && c.GameObject.ActiveInHierarchy && c != controller && !c.Transform.IsChildOf(player) &&
            (world.Physics.Layers.CollisionMask(gym.Layers.Player) & (1 << c.Layer)) != 0;

        /// <summary>
        /// A solid collider the player's capsule standing at <paramref name="at"/> cuts into by more than a
        /// millimetre, if any, and whether it only just appeared (bought this frame).
        /// </summary>
        private Collider? Overlapped(Vector3 at, out bool appeared)
        {
            appeared = false;
            colliders.Clear();
            world.Physics.GetColliders(colliders);
            float r = controller.Radius;
            foreach (var c in colliders)
            {
                if (!Blocks(c)) continue;
                bool fresh = seen.Add(c) && frame > 1;
                var b = c.WorldBounds;
                if (b.Max.X < at.X - r || b.Min.X > at.X + r || b.Max.Z < at.Z - r || b.Min.Z > at.Z + r) continue;
                if (Gap(c, at, r) < -1e-3f)
                {
                    appeared = fresh;
                    return c;
                }
            }
            return null;
        }

        /// <summary>
        /// The gap between the upright capsule at <paramref name="at"/> and the collider: the distance from a point
        /// climbing the capsule's axis to a convex shape is convex in its height, so a ternary search finds the least.
        /// </summary>
        private float Gap(Collider c, Vector3 at, float r)
        {
            float lo = r, hi = controller.Height - r;
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (Distance(c, at, m1) < Distance(c, at, m2)) hi = m2; else lo = m1;
            }
            return MathF.Min(Distance(c, at, (lo + hi) / 2), MathF.Min(Distance(c, at, r), Distance(c, at, controller.Height - r))) - r;
        }

        private static float Distance(Collider c, Vector3 at, float y)
        {
            var p = new Vector3(at.X, y, at.Z);
            return Vector3.Distance(p, c.ClosestPoint(p)); // 0 inside
        }

        private static Vector2 Unit(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

        private static Vector3 Turned(Vector3 d, float angle) =>
            new(d.X * MathF.Cos(angle) - d.Z * MathF.Sin(angle), 0, d.X * MathF.Sin(angle) + d.Z * MathF.Cos(angle));
    }
}
