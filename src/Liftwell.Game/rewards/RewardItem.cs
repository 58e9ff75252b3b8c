using UI;

namespace RewardSystem
{
    /// <summary>
    /// A reward icon that appears over a world point, stays pinned there for <see cref="moveDelay"/> seconds,
    /// then flies to its counter in <see cref="moveDuration"/> seconds. Icons are pooled by their collector.
    /// <para>Icon positions are screen pixels: the icons live on an interface layer over the screen, so a
    /// camera's screen point, or another element's screen position, is a flight target.</para>
    /// </summary>
    public class RewardItem : Behaviour
    {
        /// <summary>Shows the icon when a flight starts; optional.</summary>
        [SceneField] internal UIActivator? activator;
        /// <summary>Pins the icon over its world point during the hold; optional. Its attached transform is expected to be unset.</summary>
        [SceneField] internal ToWorldAttacher? toWorldAttacher;
        /// <summary>Length of the flight, in seconds.</summary>
        [SceneField] internal float moveDuration = 0.4f;
        /// <summary>Length of the hold before the flight, in seconds.</summary>
        [SceneField] internal float moveDelay = 0.4f;
        private RectElement? rectTransform;
        // Counts flights, so that the hold of an earlier flight of this pooled icon cannot unpin a later one.
        private int flight;

        /// <summary>The icon's own interface rectangle.</summary>
        public RectElement RectTransform =>
            rectTransform ??= GetComponent<RectElement>() ?? throw new InvalidOperationException($"Reward icon '{Name}' has no RectElement.");

        /// <summary>Called when the icon is taken for <paramref name="reward"/>. This icon shows every reward alike.</summary>
        public virtual void SetReward(RewardBase reward)
        {
        }

        /// <summary>
        /// Shows the icon, pins it over <paramref name="holdPosition"/> for the hold, then flies it to
        /// <paramref name="destinationWorldPosition"/> (a screen point in pixels: x, y). The task ends when the
        /// icon has arrived (or its flight was killed).
        /// </summary>
        public virtual Task MoveTo(Vector3 destinationWorldPosition, Vector3 holdPosition)
        {
            if (!(moveDelay >= 0f) || float.IsInfinity(moveDelay))
                throw new InvalidOperationException($"Reward icon '{Name}': moveDelay {moveDelay} must be a finite number of seconds, zero or more.");
            if (!(moveDuration >= 0f) || float.IsInfinity(moveDuration))
                throw new InvalidOperationException($"Reward icon '{Name}': moveDuration {moveDuration} must be a finite number of seconds, zero or more.");
            flight++;
            if (activator.IsAlive()) World.Tasks.Forget(activator.Activate(), "Reward icon show");
            if (toWorldAttacher.IsAlive()) World.Tasks.Forget(SwitchAttach(holdPosition), "Reward icon hold");
            return Move(destinationWorldPosition);
        }

        /// <summary>The hold: the icon follows <paramref name="position"/> on screen until the flight begins.</summary>
        private async Task SwitchAttach(Vector3 position)
        {
            int mine = flight;
            var attacher = toWorldAttacher!;
            attacher.AttachedPosition = position;
            try
            {
                await World.Tasks.Delay((int)(moveDelay * 1000f), GameObject.GetCancellationTokenOnDestroy());
            }
            catch (OperationCanceledException)
            {
                return; // the icon is gone
            }
            if (mine == flight && attacher.IsAlive()) attacher.AttachedPosition = null;
        }

        /// <summary>The flight tween: starts after the hold, from wherever the hold left the icon.</summary>
        private Task Move(Vector3 position)
        {
            var rect = RectTransform;
            // The tween runs on the anchored position; find the one that puts the icon on the screen point.
            var resting = rect.AnchoredPosition;
            rect.ScreenPosition = new Vector2(position.X, position.Y);
            var target = rect.AnchoredPosition;
            rect.AnchoredPosition = resting;
            return rect.TweenAnchoredPosition(target, moveDuration).SetDelay(moveDelay).AsTask();
        }
    }
}
