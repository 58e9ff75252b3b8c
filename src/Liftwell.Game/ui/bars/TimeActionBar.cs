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
            attacher!.AttachedTransform = attachedTo;
            attacher.Offset = offset;
            actionIcon!.Sprite = icon;
            if (backgroundColor is { } color)
            {
                defaultBgColor ??= background!.Color;
                background!.Color = color;
            }
            else if (defaultBgColor is { } own)
            {
                background!.Color = own;
            }
            fill!.FillAmount = 0f;
        }

        /// <summary>Shows <paramref name="progress"/> (0 empty, 1 full).</summary>
        public void UpdateProgress(float progress) => fill!.FillAmount = progress;

        /// <summary>The fill shown now.</summary>
        public float Progress => fill?.FillAmount ?? 0f;

        internal ToWorldAttacher? Attacher => attacher;
        internal Image? Background => background;
        internal Image? ActionIcon => actionIcon;
    }
}
