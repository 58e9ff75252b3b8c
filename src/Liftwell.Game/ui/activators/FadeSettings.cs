namespace UI.UIActivators
{
    /// <summary>Shared tuning of every <see cref="Fade"/>. An asset: one instance is referenced by many fades.</summary>
    public sealed class FadeSettings
    {
        private float duration;

        /// <summary>Length of the fade-in, in seconds; set when the asset is made.</summary>
        public float Duration
        {
            get => duration;
            init
            {
                if (!(value >= 0f) || float.IsInfinity(value))
                    throw new ArgumentOutOfRangeException(nameof(Duration), value, "A fade lasts a finite number of seconds, zero or more.");
                duration = value;
            }
        }
    }
}
