namespace RewardSystem
{
    /// <summary>
    /// The experience counter: a level label and a bar with two fills. The target fill (<see cref="tempLine"/>)
    /// jumps as soon as a batch is counted; the shown fill (<see cref="fillLine"/>) follows it at
    /// <see cref="fillSpeed"/> after a pause of <see cref="fillGap"/>. When the experience reaches the level's
    /// maximum the counter waits for the shown fill to be full, turns over to the next level (level n needs
    /// 10 × n), carries the surplus over as a new reward at the end of the queue, and shows
    /// <see cref="temp"/> for 600 ms. Rewards landing during a turn-over wait in the queue.
    /// </summary>
    public partial class ExpRewardCollector : RewardCollector
    {
        internal const string LevelFormat = "LEVEL {0}";
        internal const int ExpPerLevel = 10;
        internal const int LevelUpShowMilliseconds = 600;

        /// <summary>The target fill: jumps to the new ratio as soon as a reward is counted.</summary>
        [SceneField] internal Image? tempLine;
        /// <summary>The shown fill: follows the target fill.</summary>
        [SceneField] internal Image? fillLine;
        [SceneField] internal TextLabel? levelLabel;
        /// <summary>Pause between counting a batch and the shown fill starting to follow, in seconds.</summary>
        [SceneField] internal float fillGap;
        /// <summary>Speed of the shown fill, in bars per second.</summary>
        [SceneField] internal float fillSpeed;

        /// <summary>The level-up element, shown for 600 ms at each new level.</summary>
        public UIActivator? temp;

        /// <summary>Experience needed to finish the current level.</summary>
        public int MaxExp { get; set; }

        /// <summary>Experience gathered in the current level.</summary>
        public int CurrentExp { get; set; }

        /// <summary>The level shown.</summary>
        public int CurrentLevel { get; set; }

        // Game time at which the shown fill starts to follow; empty while it rests.
        private double? fillStartTime;
        private bool isNewLevelUpdated;
        private CounterText levelText;
        private Func<bool>? fillNotFull;
        private Func<bool>? levelUpdated;
        private bool fillSpeedReported;
        private bool fillGapReported;

        /// <summary>True while a turn-over is pending: the shown fill is filling up before the next level.</summary>
        internal bool IsTurningOver { get; private set; }

        /// <summary>True while the shown fill follows the target fill.</summary>
        internal bool IsFilling => fillStartTime.HasValue;

        protected override void Awake()
        {
            if (fillLine.IsAlive() && tempLine.IsAlive()) return;
            string missing = !fillLine.IsAlive() && !tempLine.IsAlive() ? "fillLine and tempLine images" : fillLine.IsAlive() ? "tempLine image" : "fillLine image";
            World.Log.Error($"Experience counter '{Name}' lacks its {missing}; its bar will not show and level-ups will not wait for it.");
        }

        /// <summary>Shows level <paramref name="level"/> with <paramref name="currentExp"/> of <paramref name="maxExp"/>.</summary>
        public void Set(int level, int currentExp, int maxExp)
        {
            CurrentExp = currentExp;
            CurrentLevel = level;
            MaxExp = maxExp;
            levelText.Show(levelLabel, level, LevelFormat);
            float ratio = (float)CurrentExp / MaxExp;
            if (fillLine.IsAlive()) fillLine.FillAmount = ratio;
            if (tempLine.IsAlive()) tempLine.FillAmount = ratio;
        }

        protected override Task UpdateScore()
        {
            fillStartTime = World.Time.Time + FillGap();
            while (receivedQueue.TryDequeue(out var entry))
            {
                if (entry is not ExpReward reward) continue;
                CurrentExp += reward.Exp;
                bool levelDone = CurrentExp >= MaxExp;
                // A finished level shows a full bar (also when it has no maximum yet, where the ratio is no number).
                float ratio = levelDone ? 1f : Math.Clamp((float)CurrentExp / MaxExp, 0f, 1f);
                if (tempLine.IsAlive()) tempLine.FillAmount = ratio;
                if (levelDone)
                {
                    int surplus = CurrentExp - MaxExp;
                    if (surplus > 0) receivedQueue.Enqueue(new ExpReward { Exp = surplus });
                    return ShowNextLevel();
                }
            }
            return Task.CompletedTask;
        }

        /// <summary>The shown fill follows the target fill once its pause is over.</summary>
        protected override void Update()
        {
            if (fillStartTime is not { } start || World.Time.Time < start) return;
            if (!fillLine.IsAlive() || !tempLine.IsAlive())
            {
                fillStartTime = null;
                return;
            }
            float target = tempLine.FillAmount;
            float speed = FillSpeed();
            // An endless speed jumps, also in a still frame (where the product would be no number).
            float step = float.IsPositiveInfinity(speed) ? speed : World.Time.DeltaTime * speed;
            float current = fillLine.FillAmount;
            fillLine.FillAmount = current < target ? Math.Min(current + step, target) : Math.Max(current - step, target);
            // Rests only where the target is: a bar lowered by a negative reward goes all the way down, too.
            if (fillLine.FillAmount == target) fillStartTime = null;
        }

        // An endless pause would keep the shown fill from ever following, and every level-up (with every reward
        // landing after it) would wait for it for good: a pause that is no finite number is none, said once.
        private float FillGap()
        {
            if (float.IsFinite(fillGap)) return fillGap;
            if (!fillGapReported)
            {
                fillGapReported = true;
                World.Log.Error($"Experience counter '{Name}': fillGap {fillGap} is not a finite number of seconds; its bar follows without a pause.");
            }
            return 0f;
        }

        // A speed that is no positive number would never fill the bar, and every level-up (with every reward
        // landing after it) would wait for it for good: the bar jumps instead, and the counter says why once.
        private float FillSpeed()
        {
            if (fillSpeed > 0f) return fillSpeed;
            if (!fillSpeedReported)
            {
                fillSpeedReported = true;
                World.Log.Error($"Experience counter '{Name}': fillSpeed {fillSpeed} is not a positive number of bars per second; its bar jumps instead of filling.");
            }
            return float.PositiveInfinity;
        }
    }
}
