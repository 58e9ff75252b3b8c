using System.Globalization;

namespace RewardSystem
{
    /// <summary>
    /// Writes a whole number to a label, rewriting the text only when the number shown changes, so that
    /// counting the same value again (or a counter at rest) builds no strings.
    /// </summary>
    internal struct CounterText
    {
        private string? text;
        private int value;

        /// <summary>Shows <paramref name="number"/> in decimal digits, through <paramref name="format"/> (the bare number when null).</summary>
        public void Show(TextLabel? label, int number, string? format = null)
        {
            if (!label.IsAlive()) return;
            if (format is null)
            {
                label.SetNumber(number); // spelt out only when drawn
                return;
            }
            // Still showing our own text for this number: nothing to write.
            if (text is not null && value == number && ReferenceEquals(label.Text, text)) return;
            text = format is null
                ? number.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, format, number);
            value = number;
            label.Text = text;
        }
    }
}
