using Liftwell.Game.Level;

namespace Liftwell.Desktop.Headless;

/// <summary>One line for an error that stopped a run: the message alone when it already names the file or object, otherwise its kind too.</summary>
public static class UnexpectedError
{
    public static string Describe(Exception e)
    {
        var message = e.Message.ReplaceLineEndings(" ");
        return e is IOException or UnauthorizedAccessException or LevelDataException ? message : $"{e.GetType().Name}: {message}";
    }
}
