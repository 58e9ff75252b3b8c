namespace RewardSystem
{
    /// <summary>
    /// The followers counter: shows the followers that have landed, keeps count of those still flying in
    /// <see cref="RealCoins"/>, and pulses its label whenever a reward lands.
    /// </summary>
    public class FollowersCollector : RewardCollector
    {
        private static readonly Vector3 PulseScale = new(2f, 2f, 2f);

        [SceneField] internal TextLabel? label;
        /// <summary>Duration of the label pulse, in seconds.</summary>
        [SceneField] internal float labelScaleDuration;
        /// <summary>Easing of the pulse; a curve that starts and ends at 0 swells the label and brings it back.</summary>
        [SceneField] internal EasingCurve? labelScaleCurve;
        private CounterText text;
        private bool pulseReported;

        /// <summary>Followers shown: those that have landed.</summary>
        public int CurrentCoins { get; private set; }

        /// <summary>Followers including those whose icons are still flying.</summary>
        public int RealCoins { get; private set; }

        /// <summary>Shows <paramref name="startCoins"/> from now on, with nothing in flight counted.</summary>
        public void Set(int startCoins)
        {
            CurrentCoins = startCoins;
            RealCoins = startCoins;
            text.Show(label, startCoins);
        }

        protected override void OnRewardAppear(RewardBase reward)
        {
            if (reward is CoinsReward coins) RealCoins += coins.Count;
        }

        protected override void OnRewardTaken()
        {
            if (!label.IsAlive() || !PulseCanRun()) return;
            var t = label.Transform;
            t.KillTweens(complete: true);
            var pulse = t.TweenLocalScale(PulseScale, labelScaleDuration);
            if (labelScaleCurve is not null) pulse.SetEase(labelScaleCurve);
        }

        // The pulse only decorates a landing: one that cannot run (no finite length of zero or more) must not
        // fail the landing too, which would leave its icon on the counter and its followers uncounted.
        private bool PulseCanRun()
        {
            if (labelScaleDuration >= 0f && float.IsFinite(labelScaleDuration)) return true;
            if (!pulseReported)
            {
                pulseReported = true;
                World.Log.Error($"Followers counter '{Name}': labelScaleDuration {labelScaleDuration} is not a finite number of seconds, zero or more; its label does not pulse.");
            }
            return false;
        }

        protected override Task UpdateScore()
        {
            while (receivedQueue.TryDequeue(out var entry))
            {
                if (!CoinsCounting.TryCount(this, entry, out int count)) continue;
                CurrentCoins += count;
                text.Show(label, CurrentCoins);
            }
            return Task.CompletedTask;
        }
    }
}
