/*
 * Polls the keyboard every frame and hands a press to the injected DropItemsInRange, which pops
 * pooled notes and throws them.
 */
using Liftwell.Engine.Injection;
using Liftwell.Engine.Input;

namespace TEMP
{
    /// <summary>Development aid: the key A throws 15 cash notes around this object.</summary>
    public class DropCashTest : Behaviour
    {
        private const int NotesPerPress = 15;

        [Inject] internal DropItemsInRange? dropItemsInRange;

        protected override void Update()
        {
            // The key is tested before the service, so a scene that registers none throws only on
            // a press.
            if (!World.Input.GetKeyDown(Key.A)) return;
            var drops = dropItemsInRange ?? throw new InvalidOperationException($"DropCashTest on '{Name}' has no cash drop service: the scene scope registers none.");
            drops.Drop(Transform.Position, NotesPerPress);
        }
    }
}
