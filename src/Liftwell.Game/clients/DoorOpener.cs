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
        // The last ray and what it found: a character standing still (seated, working out) before doors that
        // did not change would cast the very same ray again, so it keeps the answer instead.
        private Vector3 lastOrigin, lastDirection;
        private long lastDoorChanges = -1;
        private Door? lastDoor;

        protected override void Awake() => doorsMask = World.Physics.Layers.GetMask(DoorsLayerName);

        protected override void OnEnable() => lastDoorChanges = -1;

        protected override void Update()
        {
            var origin = Transform.Position + new Vector3(0f, RayHeight, 0f);
            var direction = Transform.Forward;
            long doorChanges = World.Physics.ChangesOn(doorsMask);
            if (doorChanges != lastDoorChanges || origin != lastOrigin || direction != lastDirection)
            {
                lastDoorChanges = doorChanges;
                lastOrigin = origin;
                lastDirection = direction;
                lastDoor = World.Physics.Raycast(origin, direction, out var hit, RayLength, doorsMask)
                    ? hit.Collider.GameObject.GetComponent<Door>()
                    : null;
            }
            if (lastDoor.IsAlive()) lastDoor.Hit();
        }
    }
}
