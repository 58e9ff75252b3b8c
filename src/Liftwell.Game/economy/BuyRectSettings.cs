namespace Settings
{
    /// <summary>Tuning of purchase zones. The root scope registers the level's asset.</summary>
    public class BuyRectSettings
    {
        /// <summary>Seconds between stepping onto a zone and its first payment.</summary>
        public float Delay;
    }
}
