using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Support;

/// <summary>
/// Lets an error escape the engine: the engine reports a failing component through the world's log, so a
/// log that throws on that report carries the failure out of whatever the engine was doing (a step, a save).
/// </summary>
public static class BrokenLog
{
    /// <summary>Adds an object whose <typeparamref name="T"/> fails with <paramref name="failure"/>, and a log that throws when it reports it.</summary>
    public static void Break<T>(World world, string objectName, string failure, Action? onBreak = null) where T : Component, new()
    {
        var sink = world.Log.Sink;
        world.Log.Sink = entry =>
        {
            if (entry.Message.Contains(failure, StringComparison.Ordinal))
            {
                onBreak?.Invoke();
                throw new InvalidOperationException("the log broke");
            }
            sink?.Invoke(entry);
        };
        world.CreateObject(objectName).AddComponent<T>();
    }
}
