namespace AI
{
    /// <summary>
    /// Opens the doors its character walks toward: every frame a ray from one metre above the character's
    /// feet, one metre along its facing, against the "Doors" layer only.
    /// </summary>
    public class DoorOpener : Behaviour
    {
        public const string DoorsLayerName = "Doors";
        private const float RayHeight = 1f;
        private const float RayLength = 1f;

        private int doorsMask;

        protected override void Awake() => doorsMask = World.Physics.Layers.GetMask(DoorsLayerName);

        protected override void Update()
        {
            var origin = Transform.Position + new Vector3(0f, RayHeight, 0f);
            if (!World.Physics.Raycast(origin, Transform.Forward, out var hit, RayLength, doorsMask)) return;
            var door = hit.Collider.GameObject.GetComponent<Door>();
            if (door.IsAlive()) door.Hit();
        }
    }
}
