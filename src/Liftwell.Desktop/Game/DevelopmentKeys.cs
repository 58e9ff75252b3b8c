using System.Numerics;
using Liftwell.Engine.Input;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;
using RewardSystem;

namespace Liftwell.Desktop.Game;

/// <summary>
/// Development aids of the desktop program (<c>--dev</c>), beside the game's own cash-drop key A: C adds
/// <see cref="FreeCash"/> to the wallet; 1, 2 and 3 fly a reward from over the player's head to the coins,
/// followers and experience counters.
/// </summary>
public sealed class DevelopmentKeys : Behaviour
{
    public const int FreeCash = 100;
    public const int CoinsPerPress = 10;
    public const int FollowersPerPress = 5;
    public const int ExperiencePerPress = 5;

    private static readonly Vector3 OverHead = new(0, 2.2f, 0);

    private Gym? gym;

    public static DevelopmentKeys AddTo(Gym gym)
    {
        var o = gym.World.CreateObject("Development keys", gym.Root.Transform);
        return o.AddComponent<DevelopmentKeys>(k => k.gym = gym);
    }

    protected override void Update()
    {
        if (gym is null) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.C)) gym.Wallet.Add(FreeCash);
        var from = gym.Player.Root.Transform.Position + OverHead;
        if (input.GetKeyDown(Key.Digit1)) gym.Hud.Coins.GetRewardFrom(new CoinsReward { Count = CoinsPerPress }, from);
        if (input.GetKeyDown(Key.Digit2)) gym.Hud.Followers.GetRewardFrom(new CoinsReward { Count = FollowersPerPress }, from);
        if (input.GetKeyDown(Key.Digit3)) gym.Hud.Experience.GetRewardFrom(new ExpReward { Exp = ExperiencePerPress }, from);
    }
}
