using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>
    /// A token cancelled when <paramref name="obj"/>'s destroy is carried out (step 12, right after the
    /// destroy hooks of that batch); already cancelled for a destroyed object. Tasks waiting on it end
    /// inside that step.
    /// </summary>
    public static CancellationToken GetCancellationTokenOnDestroy(this GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed) return new CancellationToken(canceled: true);
        return (obj.DestroyCancellation ??= new CancellationTokenSource()).Token;
    }

    public static CancellationToken GetCancellationTokenOnDestroy(this Component component) => component.GameObject.GetCancellationTokenOnDestroy();
}
