namespace UI.UIActivators
{
    /// <summary>
    /// Shows its element by fading a canvas group in to full alpha over <see cref="FadeSettings.Duration"/>,
    /// from whatever alpha the group has. It has no hide animation and never lowers the alpha.
    /// </summary>
    public class Fade : UIActivator
    {
        [SceneField] internal CanvasGroup? group;
        [SceneField] internal FadeSettings? settings;
        private Tween tween;

        protected override Task ShowAnimation()
        {
            var s = settings ?? throw new InvalidOperationException($"Fade on '{Name}' has no FadeSettings asset.");
            var g = group.IsAlive() ? group : throw new InvalidOperationException($"Fade on '{Name}' has no canvas group to fade.");
            tween = g.TweenAlpha(1f, s.Duration);
            return tween.AsTask();
        }

        protected override void ImmediateStopShowAnimation(bool complete) => tween.Kill(complete);
    }
}
