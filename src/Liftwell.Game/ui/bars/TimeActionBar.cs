using UI;

namespace Modules.Bars
{
    /// <summary>A small bar over something in the world: an icon for the action and a fill that grows while it runs.</summary>
    public class TimeActionBar : Behaviour
    {
        [SceneField] internal Image? fill;
        [SceneField] internal Image? actionIcon;
        [SceneField] internal ToWorldAttacher? attacher;
        [SceneField] internal Image? background;
        private Color? defaultBgColor;

        /// <summary>
        /// Prepares the bar for one use: follows <paramref name="attachedTo"/> with <paramref name="offset"/>,
        /// shows <paramref name="icon"/>, empties the fill. A background colour overrides the bar's own; the first
        /// override remembers the own colour, which every later use without a colour restores.
        /// </summary>
        public void Set(Sprite? icon, Transform? attachedTo, Vector3 offset, Color? backgroundColor = null)
        {
            // Every part is looked up before anything changes, so a bar made from a broken template is left as it was.
            var follow = Part(attacher, nameof(attacher));
            var iconImage = Part(actionIcon, nameof(actionIcon));
            var fillImage = Part(fill, nameof(fill));
            var back = backgroundColor is not null || defaultBgColor is not null ? Part(background, nameof(background)) : null;

            follow.AttachedTransform = attachedTo;
            follow.Offset = offset;
            iconImage.Sprite = icon;
            if (backgroundColor is { } color)
            {
                defaultBgColor ??= back!.Color;
                back!.Color = color;
            }
            else if (defaultBgColor is { } own)
            {
                back!.Color = own;
            }
            fillImage.FillAmount = 0f;
        }

        /// <summary>Shows <paramref name="progress"/> (0 empty, 1 full).</summary>
        public void UpdateProgress(float progress) => Part(fill, nameof(fill)).FillAmount = progress;

        private T Part<T>(T? part, string name) where T : Component =>
            part.IsAlive() ? part : throw new InvalidOperationException($"Progress bar '{Name}' has no {name}: its template must set it.");

        /// <summary>The fill shown now.</summary>
        public float Progress => fill?.FillAmount ?? 0f;

        internal ToWorldAttacher? Attacher => attacher;
        internal Image? Background => background;
        internal Image? ActionIcon => actionIcon;
    }
}
