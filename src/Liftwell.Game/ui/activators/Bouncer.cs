namespace UI.UIActivators
{
    /// <summary>
    /// Shows its element by sliding it in from <see cref="BouncersSettings.StartPositionOffset"/> while it grows
    /// from nothing. It learns the element's resting anchored position at its first show and settles there
    /// for its whole life. It has no hide animation: hiding switches the element off once the
    /// sub-activators are done.
    /// </summary>
    public class Bouncer : UIActivator
    {
        /// <summary>The element that moves and scales; the activator's own rectangle when unset.</summary>
        [SceneField] internal RectElement? body;
        [SceneField] internal BouncersSettings? settings;
        private Sequence sequence;
        private Vector2? defaultAnchorPosition;
        private RectElement? rectTransform;

        protected override void Awake() => rectTransform = ResolveRect();

        protected override Task ShowAnimation()
        {
            var s = settings ?? throw new InvalidOperationException($"Bouncer on '{Name}' has no BouncersSettings asset.");
            // Shown before its first wake (under a switched-off parent): resolve the rectangle now.
            rectTransform ??= ResolveRect();
            var rect = rectTransform.IsAlive() ? rectTransform : throw new InvalidOperationException($"Bouncer on '{Name}' has no rectangle to animate: set its body or give its object a RectElement.");
            var moveCurve = s.MoveCurve ?? throw new InvalidOperationException($"Bouncer on '{Name}': its BouncersSettings has no MoveCurve.");
            var scaleCurve = s.ScaleCurve ?? throw new InvalidOperationException($"Bouncer on '{Name}': its BouncersSettings has no ScaleCurve.");

            sequence = World.Tweens.Sequence();
            defaultAnchorPosition ??= rect.AnchoredPosition;
            var rest = defaultAnchorPosition.Value;
            rect.AnchoredPosition = rest + s.StartPositionOffset;
            sequence.Insert(0f, rect.TweenAnchoredPosition(rest, s.MoveTime).SetEase(moveCurve));
            rect.Transform.LocalScale = Vector3.Zero;
            sequence.Insert(0f, rect.Transform.TweenLocalScale(Vector3.One, s.ScaleTime).SetEase(scaleCurve));
            return sequence.Tween.AsTask();
        }

        protected override void ImmediateStopShowAnimation(bool complete) => sequence.Tween.Kill(complete);

        private RectElement? ResolveRect() => body.IsAlive() ? body : GetComponent<RectElement>();

        /// <summary>The resting anchored position learnt at the first show, or null before it.</summary>
        internal Vector2? DefaultAnchorPosition => defaultAnchorPosition;
    }
}
