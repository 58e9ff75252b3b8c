namespace RewardSystem
{
    // The level turn-over: wait for a full bar, move to the next level, show the level-up element.
    public partial class ExpRewardCollector
    {
        /// <summary>Starts the turn-over; the returned task ends once the next level has been applied.</summary>
        private Task ShowNextLevel()
        {
            isNewLevelUpdated = false;
            IsTurningOver = true;
            var token = this.GetCancellationTokenOnDestroy();
            // The shown fill fills up only while it has a target fill to follow: without one there is nothing to wait for.
            var delay = World.Tasks.WaitWhile(fillNotFull ??= () => fillLine.IsAlive() && tempLine.IsAlive() && fillLine.FillAmount < 1f, token);
            World.Tasks.Forget(UpdateForNewLevel(delay), "Experience level turn-over");
            return World.Tasks.WaitUntil(levelUpdated ??= () => isNewLevelUpdated, token);
        }

        private async Task UpdateForNewLevel(Task delay)
        {
            try
            {
                await delay;
            }
            catch (OperationCanceledException)
            {
                return; // the counter is gone
            }
            fillStartTime = null;
            if (fillLine.IsAlive()) fillLine.FillAmount = 0f;
            if (tempLine.IsAlive()) tempLine.FillAmount = 0f;
            int next = CurrentLevel + 1;
            Set(next, 0, next * ExpPerLevel);
            isNewLevelUpdated = true;
            IsTurningOver = false;

            if (temp.IsAlive()) World.Tasks.Forget(temp.Activate(), "Level-up element show");
            try
            {
                await World.Tasks.Delay(LevelUpShowMilliseconds, this.GetCancellationTokenOnDestroy());
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (temp.IsAlive()) World.Tasks.Forget(temp.Deactivate(), "Level-up element hide");
        }
    }
}
