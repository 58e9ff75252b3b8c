namespace AI
{
    /// <summary>
    /// The reception bench: sends every idle client that has entered the lobby to a free place, seats it once
    /// it is near, and frees the place in the frame after the client was picked up.
    /// </summary>
    public class Bench : Behaviour
    {
        [SceneField] internal BenchPlace[] benchPlaces = Array.Empty<BenchPlace>();
        /// <summary>Every client that has entered the lobby, in order of arrival.</summary>
        private readonly List<Client> clientsInRoom = new();

        /// <summary>One seat: where a client sits and which way it faces, and who owns it now.</summary>
        [Serializable]
        public class BenchPlace
        {
            public Client? Owner;
            public Transform? Place;
        }

        /// <summary>Bound to the spawners' <see cref="ClientSpawner.ClientSpawned"/>.</summary>
        public void OnClientSpawned(Client client) => throw new NotImplementedException();
    }
}
