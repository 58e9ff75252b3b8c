using AI;

namespace Liftwell.Game.Level;

/// <summary>Tuning of the gym's people.</summary>
public static class CharacterTuning
{
    public const float PlayerSpeed = 6f;
    public const float ClientSpeed = 3.2f;
    public const float TrainerSpeed = 5.5f;
    public const float ClientPickupTime = 0.6f;
    public const float SensorRadius = 0.45f;
    /// <summary>Base of a carrier's stack: just above and in front of its hands.</summary>
    public static readonly Vector3 StackBase = new(0, 1.3f, 0.45f);
}

/// <summary>Builds the characters of the gym: client templates, the player, hired trainers.</summary>
public static class CharacterTemplates
{
    /// <summary>A client template in the given look, training for <paramref name="destinations"/> in that order.</summary>
    public static Client Client(World world, GymLayers layers, Look look, FreightDestination[] destinations)
    {
        var root = world.CreateTemplate($"Client {look.Name}");
        root.Layer = layers.Clients;
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = CharacterTuning.ClientSpeed; a.Acceleration = 14f; a.AngularSpeed = 540f; a.StoppingDistance = 0.05f; a.Radius = 0.35f;
        });
        var body = world.CreateObject("Body", root.Transform);
        var bodyView = CharacterLooks.Body(body, look);
        var view = root.AddComponent<CharacterViewProvider>(p => p.view = bodyView);
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = CharacterTuning.ClientSpeed; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        // A hired trainer stops within 1 m of the client it fetches; with the carrier's sensor the pick-up volume
        // must reach farther than that, or a trainer would wait forever just outside it.
        var pickup = root.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.65f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        var client = root.AddComponent<Client>(c => { c.freightDestination = destinations; c.trigger = pickup; });
        root.AddComponent<ClientFreightProvider>(p => { p.client = client; p.time = CharacterTuning.ClientPickupTime; });
        root.AddComponent<DoorOpener>();

        var sensor = Sensor(root, layers.ClientSensor, 0.3f);
        sensor.Entered.Add(client.OnInteractiveEnter);
        return client;
    }

    /// <summary>The player: pushed by a character controller under the joystick, carrying with a take bar.</summary>
    public static PlayerParts Player(World world, GymLayers layers, Transform parent, Vector3 position)
    {
        var root = world.CreateObject("Player", parent);
        root.SetActive(false);
        root.Layer = layers.Player;
        root.Transform.Position = position;
        var controller = root.AddComponent<CharacterController>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        var body = world.CreateObject("Body", root.Transform);
        var view = CharacterLooks.Body(body, CharacterLooks.Player);
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = CharacterTuning.PlayerSpeed; m.controller = controller; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        var stack = world.CreateObject("Stack", root.Transform);
        stack.Transform.LocalPosition = CharacterTuning.StackBase;
        var trainer = root.AddComponent<Trainer>(t => { t.container = stack.Transform; t.takeIcon = Sprites.Hand; t.useActionBar = true; });
        root.AddComponent<DoorOpener>();
        var playerController = root.AddComponent<PlayerController>(p => p.mover = mover);
        var sensor = Sensor(root, layers.CarrierSensor, CharacterTuning.SensorRadius);
        sensor.Entered.Add(trainer.OnInteractiveEntered);
        sensor.Exited.Add(trainer.OnInteractiveExited);
        return new PlayerParts(root, mover, trainer, playerController, sensor, view);
    }

    /// <summary>A small trigger on its own child object through which a character notices what it walks into.</summary>
    public static TriggerCatcher Sensor(GameObject character, int layer, float radius)
    {
        var sensor = character.World.CreateObject("Sensor", character.Transform);
        sensor.Layer = layer;
        sensor.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; c.Center = new Vector3(0, 0.6f, 0); });
        return sensor.AddComponent<TriggerCatcher>();
    }
}

/// <summary>The parts of the player the level wires to the rest of the gym.</summary>
public sealed record PlayerParts(GameObject Root, Mover Mover, Trainer Trainer, PlayerController Controller, TriggerCatcher Sensor, CharacterView View);
