using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Saving;

namespace Liftwell.Desktop.Tests.Saving;

public class SaveSlotTests
{
    [Fact]
    public void A_game_comes_back_from_its_save_with_the_wallet_and_the_bought_zones()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(Path.Combine(folder.Path, "nested"));
        var first = GameFixtures.Start(slot);
        Assert.Equal(SaveLoadStatus.Missing, first.LoadReport!.Status);
        first.Gym.Wallet.Add(137);
        var hiringZone = first.Gym.Zones[0];
        hiringZone.Price = 0;
        first.World.Step(GameFixtures.Frame, 3);
        var written = slot.Save(first.World);
        Assert.True(written.Succeeded, written.Problem);

        var second = GameFixtures.Start(slot);
        Assert.Equal(SaveLoadStatus.Loaded, second.LoadReport!.Status);
        Assert.Equal(137, second.Gym.Wallet.Count);
        Assert.True(second.Gym.Zones[0].IsBought);
        Assert.False(second.Gym.Zones[1].IsBought);
    }

    [Fact]
    public void A_corrupt_save_is_kept_aside_and_the_game_starts_fresh()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        File.WriteAllText(slot.FilePath, "{\"wallet\": {\"Count\": 12"); // cut off mid-write

        var session = GameFixtures.Start(slot);
        var report = session.LoadReport!;
        Assert.True(report.StartsFresh);
        Assert.Equal(SaveLoadStatus.Corrupt, report.Status);
        Assert.NotNull(report.KeptAsidePath);
        Assert.True(File.Exists(report.KeptAsidePath));
        Assert.Equal(0, session.Gym.Wallet.Count);
        Assert.True(session.World.Log.ErrorCount > 0);
    }

    [Fact]
    public void A_new_game_keeps_the_old_save_under_a_name_of_its_own()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        Assert.Null(slot.BackUpForNewGame(DateTime.UtcNow));

        var when = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.WriteAllText(slot.FilePath, "{\"a\":1}");
        var first = slot.BackUpForNewGame(when);
        File.WriteAllText(slot.FilePath, "{\"a\":2}");
        var second = slot.BackUpForNewGame(when);

        Assert.Equal(slot.FilePath + ".bak-20250304-050607", first);
        Assert.Equal(slot.FilePath + ".bak-20250304-050607-2", second);
        Assert.False(File.Exists(slot.FilePath));
        Assert.Equal("{\"a\":1}", File.ReadAllText(first!));
        Assert.Equal("{\"a\":2}", File.ReadAllText(second!));
    }
}
