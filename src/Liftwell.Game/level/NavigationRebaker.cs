using Furniture;

namespace Liftwell.Game.Level;

/// <summary>Rebakes the walkable floor when a purchase zone is bought (a room opens, a machine appears).</summary>
public class NavigationRebaker : Behaviour
{
    private IDisposable? subscription;

    protected override void Start()
    {
        if (World.Messages.HasProvider)
            subscription = World.Messages.GetSubscriber<BuyRectBought>().Subscribe(_ => World.Navigation.RequestRebake());
    }

    protected override void OnDestroy() => subscription?.Dispose();
}
