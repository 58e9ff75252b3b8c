namespace UI.UIActivators
{
    /// <summary>
    /// Shared tuning of every <see cref="Bouncer"/>: the element slides in from an offset while it grows from
    /// nothing. An asset: one instance is referenced by many bouncers (template copies share it).
    /// </summary>
    public sealed class BouncersSettings
    {
        /// <summary>Duration of the grow, in seconds.</summary>
        public float ScaleTime;
        public EasingCurve? ScaleCurve;
        /// <summary>Where the element starts, relative to its resting anchored position, in interface units.</summary>
        public Vector2 StartPositionOffset;
        /// <summary>Duration of the slide, in seconds.</summary>
        public float MoveTime;
        public EasingCurve? MoveCurve;
    }
}
