namespace RewardSystem
{
    /// <summary>Something the player has earned, on its way to a counter. Owned by the collector's queue once handed over.</summary>
    public class RewardBase
    {
    }

    /// <summary>Coins, or followers, to add to a counter.</summary>
    public class CoinsReward : RewardBase
    {
        public int Count;
    }

    /// <summary>Experience points to add to the experience counter.</summary>
    public class ExpReward : RewardBase
    {
        public int Exp;
    }
}
