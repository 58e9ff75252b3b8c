namespace Liftwell.Game.Level;

/// <summary>Bad level data found at start-up: names the object and says what is wrong with it.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string objectName, string reason)
        : base($"Level data error in '{objectName}': {reason}.")
    {
        ObjectName = objectName;
        Reason = reason;
    }

    public string ObjectName { get; }
    public string Reason { get; }
}
