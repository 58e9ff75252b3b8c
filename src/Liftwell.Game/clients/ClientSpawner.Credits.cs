// Spending and regaining spawn credits.
public partial class ClientSpawner
{
    /// <summary>
    /// Runs for the spawner's whole life. Every credit becomes one client, 1.5 seconds apart; the inner pass
    /// compares a growing index with the shrinking credit count, so it spends about half the credits it began
    /// with and the next pass, a frame later, goes on with the rest.
    /// </summary>
    private IEnumerator<Wait> SpawnClients()
    {
        // Going on after the spawner was switched off mid-wait: the next client still waits its 1.5 seconds.
        double untilNext = nextSpawnAt - World.Time.Time;
        if (untilNext > 0) yield return Wait.Seconds((float)untilNext);

        while (true)
        {
            ForgetDestroyedClients();
            for (int i = 0; i < count; i++)
            {
                var client = SpawnClient();
                client.WorkOutBegin.Add(onClientWorkoutBegin!);
                Clients.Add(client);
                client.Completed.Add(onClientCompleted!);
                ClientSpawned.Invoke(client);
                count--;
                nextSpawnAt = World.Time.Time + SpawnInterval;
                yield return Wait.Seconds(SpawnInterval);
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>One credit per target machine unlocked now, and one more for each unlocked later.</summary>
    private void TakeStartingCredits()
    {
        count = 0;
        for (int i = 0; i < targetSimulators.Length; i++)
            if (targetSimulators[i].IsAlive() && targetSimulators[i].GameObject.ActiveInHierarchy) count++;
        // Locked machines too: unlocking one later gives a credit.
        for (int i = 0; i < targetSimulators.Length; i++)
            if (targetSimulators[i].IsAlive()) targetSimulators[i].Spawned.Add(onTargetSpawned!);
    }

    /// <summary>A client's first workout, on whichever machine, gives its credit back once.</summary>
    private void OnClientWorkoutBegin(Client client)
    {
        client.WorkOutBegin.Remove(onClientWorkoutBegin!);
        count++;
    }

    /// <summary>
    /// A client destroyed before it completed (with the carrier holding it, or the machine it trained on) will
    /// never complete: it leaves <see cref="Clients"/>, and one that had not begun its workout gives its credit
    /// back, since no workout of its will.
    /// </summary>
    private void ForgetDestroyedClients()
    {
        for (int i = Clients.Count - 1; i >= 0; i--)
        {
            var client = Clients[i];
            if (client.IsAlive()) continue;
            Clients.RemoveAt(i);
            if (client is not null && client.WorkOutBegin.Contains(onClientWorkoutBegin!)) count++;
        }
    }

    private void OnClientCompleted(Client client)
    {
        client.Completed.Remove(onClientCompleted!);
        Clients.Remove(client);
    }
}
