namespace AI
{
    /// <summary>
    /// The reception bench. Every frame it sends each idle client that has entered the lobby, earliest arrival
    /// first, to the first free place; it seats a client once it is nearer than 0.8 m to its place and holds it
    /// there, and frees the place in the frame after its client was picked up.
    /// </summary>
    public class Bench : Behaviour
    {
        /// <summary>A client nearer than this to its place (in three dimensions) sits down.</summary>
        internal const float SeatDistance = 0.8f;

        [SceneField] internal BenchPlace[] benchPlaces = Array.Empty<BenchPlace>();
        /// <summary>Every client that has entered the lobby, in order of arrival.</summary>
        private readonly List<Client> clientsInRoom = new();
        private Action<Client>? onClientLobbyEntered;

        /// <summary>One seat: where a client sits and which way it faces, and who owns it now.</summary>
        [Serializable]
        public class BenchPlace
        {
            public Client? Owner;
            public Transform? Place;
        }

        protected override void Awake()
        {
            onClientLobbyEntered = OnClientLobbyEntered;
            for (int i = 0; i < benchPlaces.Length; i++)
            {
                if (benchPlaces[i]?.Place is null)
                    throw new InvalidOperationException($"Bench '{Name}' has no place transform at entry {i}.");
            }
        }

        /// <summary>Bound to the spawners' <see cref="ClientSpawner.ClientSpawned"/>: follows the new client into the lobby.</summary>
        public void OnClientSpawned(Client client) => client.LobbyEntered.Add(onClientLobbyEntered!);

        /// <summary>Only the first entry into the lobby counts.</summary>
        private void OnClientLobbyEntered(Client client)
        {
            client.LobbyEntered.Remove(onClientLobbyEntered!);
            if (!clientsInRoom.Contains(client)) clientsInRoom.Add(client);
        }

        protected override void Update()
        {
            AssignPlaces();
            SeatOwners();
        }

        private void AssignPlaces()
        {
            int kept = 0;
            bool full = false;
            for (int i = 0; i < clientsInRoom.Count; i++)
            {
                var client = clientsInRoom[i];
                // A destroyed client, or one done with its workout (soon back in its pool, to come in again as a
                // new visitor), is passed over for good; forgetting it keeps the list as long as the room.
                if (!client.IsAlive() || client.IsDoneExercises || client.IsStored) continue;
                clientsInRoom[kept++] = client;
                if (full || !client.IsIdle || OwnsPlace(client)) continue;
                var place = FirstFreePlace();
                if (place is null) { full = true; continue; }
                client.Mover.Move(place.Place!.Position);
                place.Owner = client;
            }
            clientsInRoom.RemoveRange(kept, clientsInRoom.Count - kept);
        }

        private void SeatOwners()
        {
            for (int i = 0; i < benchPlaces.Length; i++)
            {
                var place = benchPlaces[i];
                var owner = place.Owner;
                if (!owner.IsAlive()) continue;
                if (!owner.IsIdle)
                {
                    owner.View.SetBool("Sitting", false);
                    place.Owner = null;
                    continue;
                }
                var seat = place.Place!;
                // A take cancelled on the way, or on the seat, sent the client back to its reception point:
                // on the way it would keep its place from there and nobody could sit on it; on the seat its
                // agent would walk on the spot against the hold below.
                if (WalksElsewhere(owner, seat.Position)) owner.Mover.Move(seat.Position);
                if (Vector3.Distance(owner.Transform.Position, seat.Position) < SeatDistance)
                {
                    owner.View.SetBool("Sitting", true);
                    owner.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
                }
            }
        }

        /// <summary>An owner free to walk (not held by a take in progress) whose agent heads somewhere else than its place.</summary>
        private static bool WalksElsewhere(Client owner, Vector3 place)
        {
            var mover = owner.Mover;
            return mover.Enabled && mover.agent.IsAlive() && mover.agent.Enabled && mover.agent.Destination != place;
        }

        private bool OwnsPlace(Client client)
        {
            for (int i = 0; i < benchPlaces.Length; i++)
                if (benchPlaces[i].Owner == client) return true;
            return false;
        }

        /// <summary>The first place in array order with no owner; an owner that no longer exists counts as none.</summary>
        private BenchPlace? FirstFreePlace()
        {
            for (int i = 0; i < benchPlaces.Length; i++)
                if (!benchPlaces[i].Owner.IsAlive()) return benchPlaces[i];
            return null;
        }
    }
}
