public partial class Simulator
{
    /// <summary>A kind of training the machine serves, with the body a client who asked for it gets afterwards.</summary>
    [Serializable]
    public class FreightData
    {
        /// <summary>The kind of training clients ask for.</summary>
        public FreightDestination Freight;

        /// <summary>Template of the body a client with this destination takes after the workout.</summary>
        public CharacterView? Skin;
    }
}
