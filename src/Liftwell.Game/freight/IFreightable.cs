/// <summary>Something a carrier can put on its stack: a client or an item.</summary>
public interface IFreightable
{
    /// <summary>Told when a carrier has put the freight on its stack.</summary>
    void Take();

    /// <summary>Told when a carrier drops its whole stack; the freight then leaves by itself.</summary>
    void Drop();

    /// <summary>The freight's own transform; the carrier parents and places it through this.</summary>
    Transform transform { get; }

    FreightType Type { get; }

    /// <summary>The workouts the freight is meant for.</summary>
    FreightDestination[] Destination { get; }

    /// <summary>Height the freight takes up on a stack, in metres.</summary>
    float Size { get; }
}
