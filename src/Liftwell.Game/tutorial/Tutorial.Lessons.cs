// The lessons: what each stage points at and what ends it.
public partial class Tutorial
{
    // The item lesson whose machine has been seen working out, or -1: only that workout's payment ends it.
    private int workoutSeenInStage = -1;

    /// <summary>
    /// Stages 0 and 2: the spawner's first client, then its machine while the client is carried. Ends once the
    /// client is no longer idle and the machine is in use. False when the spawner has no client yet: the
    /// rest of the frame's step is skipped.
    /// </summary>
    private bool GuideClient(ClientSpawner spawner, Simulator machine)
    {
        worldArrow!.GameObject.SetActive(true);
        var clients = spawner.Clients;
        if (clients.Count == 0) return false;
        var client = clients[0];
        if (!client.IsAlive()) return false;
        if (client.IsIdle) Aim(client.Transform);
        else if (!machine.IsUsing) Aim(machine.Transform);
        else
        {
            worldArrow.GameObject.SetActive(false);
            state.Stage++;
        }
        return true;
    }

    /// <summary>
    /// Stages 1 and 3: while the machine asks for <paramref name="item"/>, the source, or the machine once the
    /// item is the lowest piece of the player's stack. Ends once the machine has paid and is free again.
    /// A machine free before this lesson saw its workout has lost it (workouts are not saved, so a game saved
    /// in this lesson reloads with the machine empty): the lesson goes back to bringing it a client.
    /// </summary>
    private void GuideItem(Simulator machine, FreightType item, Transform source)
    {
        int stage = state.Stage;
        if (machine.RequiredFreight == item)
        {
            workoutSeenInStage = stage;
            worldArrow!.GameObject.SetActive(true);
            Aim(player!.CurrentStackType() == item ? machine.Transform : source);
        }
        else if (machine.IsUsing)
        {
            workoutSeenInStage = stage;
        }
        else if (workoutSeenInStage == stage)
        {
            state.Stage++;
        }
        else
        {
            state.Stage--;
        }
    }

    /// <summary>Stage 4: the hiring point, with all three arrows, while the wallet holds the price hint. Ends at the first hire.</summary>
    private void GuideHiring()
    {
        var hiring = trainersSpawn!;
        int hint = hiring.GameObject.ActiveInHierarchy ? HintWithHiringPoint : HintWithoutHiringPoint;
        bool canHire = Cash.Instance(World).Count >= hint;
        if (canHire) Aim(hiring.Transform);
        buyHelpArrow!.SetActive(canHire);
        playerArrow!.GameObject.SetActive(canHire);
        worldArrow!.GameObject.SetActive(canHire);
        if (hiring.state.BoughtCount >= 1)
        {
            buyHelpArrow.SetActive(false);
            state.Stage++;
        }
    }

    /// <summary>
    /// Stages 5 and 6: the room's purchase zone, with the world and player arrows; ends once the zone has
    /// switched its object off (bought). Both lessons show the arrows: the yoga lesson resumed from a save has
    /// no boxing lesson before it to have switched them on.
    /// </summary>
    private void GuidePurchase(Transform zone)
    {
        playerArrow!.GameObject.SetActive(true);
        worldArrow!.GameObject.SetActive(true);
        Aim(zone);
        if (!zone.GameObject.ActiveSelf) state.Stage++;
    }

    private void Aim(Transform target)
    {
        worldArrow!.AttachedTransform = target;
        worldArrow.Offset = ArrowOffset;
    }

    /// <summary>Turns the player arrow toward the world arrow's target on the ground plane.</summary>
    private void TurnPlayerArrow()
    {
        var target = worldArrow!.AttachedTransform;
        if (target is null || !target.GameObject.IsAlive()) return;
        var direction = target.Position - player!.Transform.Position;
        direction.Y = 0f;
        // Standing right above the target there is no direction to face: the arrow keeps its rotation.
        if (direction.LengthSquared() < 1e-10f) return;
        playerArrow!.Rotation = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>The names of the scene references that are not set, or null when all are.</summary>
    private string? MissingReferences()
    {
        string? missing = null;
        void Check(bool present, string name)
        {
            if (!present) missing = missing is null ? name : missing + ", " + name;
        }
        Check(player.IsAlive(), nameof(player));
        Check(worldArrow.IsAlive(), nameof(worldArrow));
        Check(buyHelpArrow.IsAlive(), nameof(buyHelpArrow));
        Check(playerArrow is not null && playerArrow.GameObject.IsAlive(), nameof(playerArrow));
        Check(girlsSpawner.IsAlive(), nameof(girlsSpawner));
        Check(girlSimulator.IsAlive(), nameof(girlSimulator));
        Check(waterMachine is not null && waterMachine.GameObject.IsAlive(), nameof(waterMachine));
        Check(boysSpawner.IsAlive(), nameof(boysSpawner));
        Check(boySimulator.IsAlive(), nameof(boySimulator));
        Check(protein is not null && protein.GameObject.IsAlive(), nameof(protein));
        Check(trainersSpawn.IsAlive(), nameof(trainersSpawn));
        Check(boxRoom is not null && boxRoom.GameObject.IsAlive(), nameof(boxRoom));
        Check(yogaRoom is not null && yogaRoom.GameObject.IsAlive(), nameof(yogaRoom));
        return missing;
    }
}
