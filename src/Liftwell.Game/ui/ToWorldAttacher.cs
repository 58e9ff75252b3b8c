namespace UI
{
    /// <summary>
    /// Keeps an interface element over a world point or a world object, with an offset in world units.
    /// Placed every frame after all per-frame updates.
    /// </summary>
    public class ToWorldAttacher : Behaviour
    {
        private Camera? mainCamera;
        private RectElement? rect;

        /// <summary>A world point to follow; when set it wins over <see cref="AttachedTransform"/>.</summary>
        public Vector3? AttachedPosition { get; set; }

        /// <summary>A world object to follow.</summary>
        public Transform? AttachedTransform { get; set; }

        /// <summary>Added to the followed point, in world units.</summary>
        public Vector3 Offset { get; set; }

        /// <summary>Depth of the followed point in front of the camera at the last placement (negative behind it).</summary>
        public float ScreenDepth { get; private set; }

        protected override void OnEnable()
        {
            mainCamera = World.Interface.MainCamera;
            rect ??= GetComponent<RectElement>();
        }

        protected override void LateUpdate()
        {
            Vector3 point;
            if (AttachedPosition is { } p) point = p;
            else if (AttachedTransform is not null && AttachedTransform.GameObject.IsAlive()) point = AttachedTransform.Position;
            else return;

            if (!mainCamera.IsAlive()) mainCamera = World.Interface.MainCamera;
            if (!mainCamera.IsAlive() || rect is null) return;
            var screen = mainCamera.WorldToScreenPoint(point + Offset);
            rect.ScreenPosition = new Vector2(screen.X, screen.Y);
            ScreenDepth = screen.Z;
        }
    }
}
