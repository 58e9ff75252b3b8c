namespace AI
{
    // A carrier takes from a client or a shelf only when its trigger relay reports walking into it. A trainer
    // that turned to a target it was already standing in (it walked in while locked to something else), or
    // whose target's volume does not reach as far as the 1 m at which it stops, never gets that report and
    // would wait there for good. Having stood within reach for longer than a take lasts, with nothing taken
    // and no take going on, it tells its carrier it has walked in; and since no report of walking out will
    // come either, it tells the carrier it has left once it is out of reach again, which ends the take there as
    // walking out of the volume does (otherwise a shelf's take went on loading items onto a trainer walking off).
    public partial class AI
    {
        /// <summary>Time beyond the provider's load time a trainer waits within reach before it starts the take itself.</summary>
        internal const float ArrivalGrace = 0.5f;

        /// <summary>Squared distance beyond which a trainer has left a target it took from without touching its volume (1.5 m: a nudge while it stands does not end the take).</summary>
        internal const float LeftReachSquared = 2.25f;

        private GameObject? reachedTarget;
        private float reachedFor;
        // The target this trainer told its carrier it had walked into, until it has told it it left.
        private GameObject? enteredWithoutVolume;

        /// <summary>Counts the time spent within reach of <paramref name="target"/>; true once a take of <paramref name="loadTime"/> should have ended.</summary>
        private bool WaitedWithinReach(GameObject target, float squaredDistance, float loadTime)
        {
            if (squaredDistance > ReachSquared)
            {
                reachedTarget = null;
                return false;
            }
            if (reachedTarget != target)
            {
                reachedTarget = target;
                reachedFor = 0f;
                return false;
            }
            reachedFor += World.Time.DeltaTime;
            if (reachedFor <= loadTime + ArrivalGrace) return false;
            reachedFor = 0f; // should this take fail too, the next try comes after another wait
            return true;
        }

        /// <summary>Starts taking the client when it is within reach, still free, and nobody is taking it.</summary>
        private void TakeClientWithinReach(Client client, float squaredDistance)
        {
            var provider = client.GetComponent<ClientFreightProvider>();
            if (!provider.IsAlive()) return;
            if (!WaitedWithinReach(client.GameObject, squaredDistance, provider.Time)) return;
            // A client being taken stands with its mover off; one just dropped has its pick-up volume off.
            if (!client.IsIdle || !client.Mover.Enabled || !provider.IsAvailable()) return;
            if (client.trigger.IsAlive() && !client.trigger.Enabled) return;
            EnterWithoutVolume(client.GameObject);
        }

        /// <summary>Starts taking from the provider when it is within reach and the carrier still holds nothing of its kind.</summary>
        private void TakeItemWithinReach(ItemFreightProvider provider, float squaredDistance)
        {
            if (!WaitedWithinReach(provider.GameObject, squaredDistance, provider.Time * Math.Max(1, provider.MaxCount))) return;
            EnterWithoutVolume(provider.GameObject);
        }

        private void EnterWithoutVolume(GameObject target)
        {
            if (enteredWithoutVolume != target) LeaveWithoutVolume();
            enteredWithoutVolume = target;
            trainer!.OnInteractiveEntered(target);
        }

        /// <summary>Once out of reach of a target it told its carrier it had walked into, tells the carrier it has left.</summary>
        private void LeaveWhenOutOfReach()
        {
            var target = enteredWithoutVolume;
            if (target is null) return;
            if (target.IsAlive() && Vector3.DistanceSquared(target.Transform.Position, trainer!.Transform.Position) <= LeftReachSquared) return;
            LeaveWithoutVolume();
        }

        private void LeaveWithoutVolume()
        {
            var target = enteredWithoutVolume;
            enteredWithoutVolume = null;
            if (target.IsAlive()) trainer!.OnInteractiveExited(target);
        }
    }
}
