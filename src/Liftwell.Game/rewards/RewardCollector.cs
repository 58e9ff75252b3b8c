using Pooling;

namespace RewardSystem
{
    /// <summary>
    /// The component behind one counter of the heads-up display. A reward given with a world point flies there
    /// as an icon and is counted when it lands; rewards are counted one batch at a time through a first-in,
    /// first-out queue, so a counter that needs time to show a change (a level turning over) never misses or
    /// reorders rewards that land meanwhile.
    /// <para>Entry points: <see cref="GetRewardFrom"/> (with a flight) and <see cref="GetReward"/> (without).
    /// Concrete counters override <see cref="UpdateScore"/> and remove from <see cref="receivedQueue"/> what
    /// they count.</para>
    /// </summary>
    public class RewardCollector : Behaviour
    {
        /// <summary>The icon that flies.</summary>
        [SceneField] internal RewardItem? rewardItemTemplate;
        /// <summary>Parent of every pooled icon.</summary>
        [SceneField] internal RectElement? container;
        /// <summary>The counter's place on screen; icons fly to its screen position.</summary>
        [SceneField] internal RectElement? destination;

        private ObjectPool<RewardItem>? itemsPool;
        private bool isExecuting;
        private Func<Task>? updateLoop;

        /// <summary>Landed rewards not counted yet, oldest first.</summary>
        protected readonly Queue<RewardBase> receivedQueue = new();

        /// <summary>
        /// Flies an icon for <paramref name="reward"/> from the screen point over <paramref name="worldPosition"/>
        /// to the counter and counts the reward when it lands. The flight runs within this call up to its hold.
        /// </summary>
        public void GetRewardFrom(RewardBase reward, Vector3 worldPosition)
        {
            ArgumentNullException.ThrowIfNull(reward);
            World.Tasks.Run(() => Flight(reward, worldPosition), "Reward flight");
        }

        /// <summary>Hands <paramref name="reward"/> over without a flight: queues it and counts what is queued.</summary>
        public void GetReward(RewardBase reward)
        {
            ArgumentNullException.ThrowIfNull(reward);
            receivedQueue.Enqueue(reward);
            OnRewardTaken();
            ExecuteUpdate();
        }

        /// <summary>Rewards landed and not counted yet.</summary>
        public int QueuedCount => receivedQueue.Count;

        /// <summary>True while the update loop runs.</summary>
        internal bool IsExecuting => isExecuting;

        /// <summary>The icon pool, once the first flight has made it.</summary>
        internal ObjectPool<RewardItem>? ItemsPool => itemsPool;

        /// <summary>A flight is starting for <paramref name="reward"/>.</summary>
        protected virtual void OnRewardAppear(RewardBase reward)
        {
        }

        /// <summary>A reward has landed or been handed over (a flown reward raises this twice in a row).</summary>
        protected virtual void OnRewardTaken()
        {
        }

        /// <summary>Where an icon that started over <paramref name="startPosition"/> flies to: the counter's screen position.</summary>
        protected virtual Vector3 GetDestinationWorldPosition(Vector3 startPosition)
        {
            var target = destination.IsAlive() ? destination : throw new InvalidOperationException($"Reward collector '{Name}' has no destination to fly icons to.");
            var screen = target.ScreenPosition;
            return new Vector3(screen.X, screen.Y, 0f);
        }

        /// <summary>Counts what is in <see cref="receivedQueue"/>, removing what it counts. This base counts nothing.</summary>
        protected virtual Task UpdateScore() => Task.CompletedTask;

        /// <summary>Starts the update loop unless it runs already (the running loop will reach new entries).</summary>
        protected void ExecuteUpdate() => World.Tasks.Run(updateLoop ??= UpdateLoop, "Reward counting");

        /// <summary>Takes a pooled icon for <paramref name="reward"/>, switched on and placed over <paramref name="worldPosition"/>.</summary>
        protected RewardItem CreateRewardItem(RewardBase reward, Vector3 worldPosition)
        {
            // Checked before an icon is taken, so a failed flight leaves no stray icon on screen.
            var camera = World.Interface.MainCamera;
            if (!camera.IsAlive()) throw new InvalidOperationException($"Reward collector '{Name}': no main camera to place the reward icon over its world point.");
            if (itemsPool is null)
            {
                var template = rewardItemTemplate.IsAlive() ? rewardItemTemplate : throw new InvalidOperationException($"Reward collector '{Name}' has no reward icon template.");
                var parent = container.IsAlive() ? container : throw new InvalidOperationException($"Reward collector '{Name}' has no container for its icons.");
                itemsPool = new ObjectPool<RewardItem>(template, 1, parent.Transform);
            }
            var item = itemsPool.Pop(true);
            try
            {
                item.SetReward(reward);
                var screen = camera.WorldToScreenPoint(worldPosition);
                item.RectTransform.ScreenPosition = new Vector2(screen.X, screen.Y);
            }
            catch
            {
                // An icon that cannot be set up (no rectangle to place) goes back, or every reward would leave one out.
                itemsPool.Push(item, false);
                throw;
            }
            return item;
        }

        private async Task Flight(RewardBase reward, Vector3 worldPosition)
        {
            OnRewardAppear(reward);
            var item = CreateRewardItem(reward, worldPosition);
            Task landing;
            try
            {
                var target = GetDestinationWorldPosition(worldPosition);
                landing = item.MoveTo(target, worldPosition);
            }
            catch
            {
                // A flight that cannot start puts its icon back instead of leaving it on screen for good.
                itemsPool!.Push(item, false);
                throw;
            }
            await landing;
            // A counter that went away while the icon flew counts nothing; its icon is still put away.
            bool counting = this.IsAlive();
            if (counting) OnRewardTaken();
            itemsPool!.Push(item, false);
            if (counting) GetReward(reward);
        }

        private async Task UpdateLoop()
        {
            if (isExecuting) return;
            isExecuting = true;
            try
            {
                while (receivedQueue.Count > 0)
                {
                    int before = receivedQueue.Count;
                    var pass = UpdateScore();
                    if (pass.IsCompleted && receivedQueue.Count >= before && !pass.IsFaulted)
                    {
                        // A pass that finished at once and took nothing would spin here forever.
                        World.Log.ErrorOnce($"RewardCollector.NothingCounted:{GetType().Name}",
                            $"Reward collector '{Name}' ({GetType().Name}) counted none of its {before} queued rewards; they stay queued.");
                        return;
                    }
                    await pass;
                }
            }
            finally
            {
                // Also after a failed pass, so that later rewards are still counted.
                isExecuting = false;
            }
        }
    }
}
