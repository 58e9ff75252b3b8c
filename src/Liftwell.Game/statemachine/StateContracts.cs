namespace Ormacle.StateMachine;

/// <summary>Base of the data a state receives when it is entered.</summary>
public class EnterDataBase
{
}

/// <summary>Base of the data a state's controller hands back when the state is left.</summary>
public class ExitDataBase
{
}

/// <summary>Makes the entry data of a state from the transition that enters it (in use, <c>T</c> is an <see cref="ITransition{TState, TTrigger}"/>).</summary>
public delegate EnterDataBase? StateDataDelegate<in T>(T transition);

/// <summary>An object told when its state is entered and left.</summary>
public interface IStateController
{
    /// <summary>Called after the state is entered (after its entry actions), with the entry data or null.</summary>
    void OnEntered(EnterDataBase? data);

    /// <summary>Called when the state is left (after its exit actions); the result becomes the transition's exit data.</summary>
    ExitDataBase? OnExited();
}

/// <summary>
/// A state controller that works asynchronously: at every entry it gets a fresh token, cancelled when the
/// state is left, and <see cref="IsActive"/> is true from entry until exit.
/// </summary>
public interface IAsyncStateController
{
    CancellationToken Token { get; set; }
    bool IsActive { get; set; }
}
