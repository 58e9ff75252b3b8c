namespace Ormacle.StateMachine;

/// <summary>One state change (or the start, or the final forced exit) and the data handed along it.</summary>
public interface ITransition<TState, TTrigger>
{
    TState source { get; }
    TState destination { get; }
    TTrigger trigger { get; }

    /// <summary>True when the source is the destination.</summary>
    bool isReentry { get; }

    /// <summary>Filled on entry by the destination's entry-data action (null when it has none).</summary>
    EnterDataBase? enterDataBase { get; set; }

    /// <summary>Filled on exit by the left state's controller (null when it has none).</summary>
    ExitDataBase? ExitData { get; set; }
}

/// <summary>A fresh one is made for every state change, for the start and for disposal.</summary>
public sealed class Transition<TState, TTrigger> : ITransition<TState, TTrigger>
{
    public Transition(TState source, TState destination, TTrigger trigger)
    {
        this.source = source;
        this.destination = destination;
        this.trigger = trigger;
    }

    public TState source { get; }
    public TState destination { get; }
    public TTrigger trigger { get; }
    public EnterDataBase? enterDataBase { get; set; }
    public ExitDataBase? ExitData { get; set; }
    public bool isReentry => EqualityComparer<TState>.Default.Equals(source, destination);

    public override string ToString() => $"{source} -> {destination} on {trigger}";
}
