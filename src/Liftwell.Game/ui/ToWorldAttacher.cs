namespace UI
{
    /// <summary>
    /// Keeps an interface element over a world point or a world object, with an offset in world units.
    /// Placed every frame after all per-frame updates, and also at once when it is switched on or told what
    /// to follow: an attacher only gets its late updates from the frame after it was first switched on, and
    /// an element that has just appeared must not be drawn where its template or its last use left it; and again when
    /// the screen is resized, since a paused game steps no late updates.
    /// </summary>
    public class ToWorldAttacher : Behaviour
    {
        private Camera? mainCamera;
        private RectElement? rect;
        private Vector3? attachedPosition;
        private Transform? attachedTransform;
        private Vector3 offset;
        private Action<Vector2>? onScreenResized;

        /// <summary>A world point to follow; when set it wins over <see cref="AttachedTransform"/>.</summary>
        public Vector3? AttachedPosition
        {
            get => attachedPosition;
            set { if (attachedPosition == value) return; attachedPosition = value; PlaceIfShown(); }
        }

        /// <summary>A world object to follow.</summary>
        public Transform? AttachedTransform
        {
            get => attachedTransform;
            set { if (attachedTransform == value) return; attachedTransform = value; PlaceIfShown(); }
        }

        /// <summary>Added to the followed point, in world units.</summary>
        public Vector3 Offset
        {
            get => offset;
            set { if (offset == value) return; offset = value; PlaceIfShown(); }
        }

        /// <summary>Depth of the followed point in front of the camera at the last placement (negative behind it).</summary>
        public float ScreenDepth { get; private set; }

        protected override void OnEnable()
        {
            mainCamera = World.Interface.MainCamera;
            // A resize while the world is not stepped (the game paused) gets no late update to follow it.
            World.Interface.ScreenResized.Add(onScreenResized ??= _ => Place());
            Place();
        }

        protected override void OnDisable()
        {
            if (onScreenResized is not null) World.Interface.ScreenResized.Remove(onScreenResized);
        }

        protected override void LateUpdate() => Place();

        // A lesson aims its arrow every frame: the same target again leaves the placement to the late update.
        private void PlaceIfShown()
        {
            if (IsActiveAndEnabled) Place();
        }

        private void Place()
        {
            Vector3 point;
            if (attachedPosition is { } p) point = p;
            else if (attachedTransform is not null && attachedTransform.GameObject.IsAlive()) point = attachedTransform.Position;
            else return;

            if (!mainCamera.IsAlive()) mainCamera = World.Interface.MainCamera;
            // The rectangle may have been added after the attacher, when it was already switched on.
            if (!rect.IsAlive()) rect = GetComponent<RectElement>();
            if (!mainCamera.IsAlive() || rect is null) return;
            var screen = mainCamera.WorldToScreenPoint(point + offset);
            rect.ScreenPosition = new Vector2(screen.X, screen.Y);
            ScreenDepth = screen.Z;
        }
    }
}
