/*
 * Pins down how SceneSingleton keeps one live component per World and how SingletonAsset keeps the
 * asset last loaded into one. Instance takes the world as its argument, so each test works on
 * worlds of its own. A missing component makes Instance throw, while a missing asset reads as
 * null. Destroy only marks its target and the next Step removes it, which is why tests step a
 * frame before checking what is left.
 */
using Liftwell.Engine.Scene;

namespace Liftwell.Game.Tests.Utils;

/// <summary>
/// A bare singleton component: id tells one wallet from another, and updates counts the frames it
/// ran, which shows whether a rejected duplicate was ever active.
/// </summary>
public sealed class TestWallet : SceneSingleton<TestWallet>
{
    public int id;
    public int updates;

    protected override void Update() => updates++;
}

/// <summary>Reads the wallet from its own creation hook, before a wallet beside it has run its own.</summary>
public sealed class EarlyReader : Behaviour
{
    public TestWallet? seen;

    /// <summary>
    /// The wallet's own hook has not run yet, so Instance cannot rely on that hook having
    /// registered it.
    /// </summary>
    protected override void Awake() => seen = TestWallet.Instance(World);
}

public sealed class TestSettings : SingletonAsset<TestSettings>
{
}

public sealed class SceneSingletonTests
{
    private const float Frame = 1f / 60;

    private static TestWallet AddWallet(World world, string name, int id) =>
        world.CreateObject(name).AddComponent<TestWallet>(w => w.id = id);

    [Fact]
    public void The_one_wallet_is_found_and_the_same_on_every_reading()
    {
        var world = new World();
        var wallet = AddWallet(world, "wallet", 1);

        Assert.Same(wallet, TestWallet.Instance(world));
        world.Step(Frame);
        Assert.Same(wallet, TestWallet.Instance(world));
    }

    [Fact]
    public void A_second_wallet_removes_its_own_component_at_creation_and_never_runs()
    {
        var world = new World();
        var first = AddWallet(world, "first", 1);
        var second = AddWallet(world, "second", 2);

        // The duplicate is switched off during creation, but its component goes only with the
        // step. The object that carried it stays, so other components there would survive.
        Assert.False(second.Enabled);
        world.Step(Frame);

        Assert.False(second.IsAlive());
        Assert.True(second.GameObject.IsAlive());
        Assert.Equal(0, second.updates);
        Assert.Equal(1, first.updates);
        Assert.Same(first, TestWallet.Instance(world));
    }

    [Fact]
    public void Reading_without_a_wallet_fails_with_the_singleton_message_and_registers_nothing()
    {
        var world = new World();

        var e = Assert.Throws<NullReferenceException>(() => TestWallet.Instance(world));
        Assert.Equal("Can't find MONO SINGLETON!", e.Message);

        // A wallet added after the failed reading must be accepted as the first one, so the
        // failure may leave no trace that makes it look like a duplicate.
        var wallet = AddWallet(world, "late", 1);
        Assert.Same(wallet, TestWallet.Instance(world));
    }

    [Fact]
    public void After_the_wallet_is_destroyed_the_next_reading_finds_a_new_one_or_fails()
    {
        var world = new World();
        var first = AddWallet(world, "first", 1);
        // Once the step has removed the old wallet, Instance must throw and not hand out the stale
        // reference.
        first.GameObject.Destroy();
        world.Step(Frame);

        Assert.Throws<NullReferenceException>(() => TestWallet.Instance(world));

        var replacement = AddWallet(world, "replacement", 2);
        Assert.Same(replacement, TestWallet.Instance(world));
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void A_wallet_made_in_the_frame_the_old_one_is_destroyed_takes_its_place(string destroyed)
    {
        var world = new World();
        var bank = world.CreateObject("bank");
        var old = world.CreateObject("old", bank.Transform).AddComponent<TestWallet>(w => w.id = 1);
        world.Step(Frame);

        // The wallet can go by itself, with its object, or with the parent above it; all three
        // must free the place.
        if (destroyed == "component") old.Destroy();
        else if (destroyed == "object") old.GameObject.Destroy();
        else bank.Destroy();
        // Added before the step, while the old wallet's removal is still pending. It must not take
        // itself for a duplicate, and it gets its one update in the step that follows.
        var replacement = AddWallet(world, "replacement", 2);
        world.Step(Frame);

        Assert.True(replacement.IsAlive());
        Assert.True(replacement.Enabled);
        Assert.Equal(1, replacement.updates);
        Assert.Same(replacement, TestWallet.Instance(world));
    }

    [Fact]
    public void An_inactive_wallet_is_not_found()
    {
        var world = new World();
        var holder = world.CreateObject("holder");
        // The wallet's own object is never switched off; being under an inactive parent is enough
        // to hide it. Turning the holder on makes it readable without a step.
        holder.SetActive(false);
        world.CreateObject("wallet", holder.Transform).AddComponent<TestWallet>();

        Assert.Throws<NullReferenceException>(() => TestWallet.Instance(world));
        holder.SetActive(true);
        Assert.NotNull(TestWallet.Instance(world));
    }

    [Fact]
    public void A_reading_before_the_wallets_creation_hook_registers_it_early_and_its_hook_changes_nothing()
    {
        var world = new World();
        // Both components are put on a template first, so the wallet already exists on the copy
        // when the reader's hook runs. The reader is added first so that its hook comes first.
        var template = world.CreateTemplate("bank");
        template.AddComponent<EarlyReader>();
        template.AddComponent<TestWallet>(w => w.id = 7);

        var bank = world.Instantiate(template);
        world.Step(Frame);

        var wallet = bank.GetComponent<TestWallet>()!;
        Assert.Same(wallet, bank.GetComponent<EarlyReader>()!.seen);
        Assert.True(wallet.IsAlive());
        // The wallet's later hook finds a wallet already registered, namely itself, and must not
        // switch itself off as a duplicate.
        Assert.True(wallet.Enabled);
        Assert.Same(wallet, TestWallet.Instance(world));
    }

    [Fact]
    public void Each_world_sees_only_its_own_wallet()
    {
        var a = new World();
        var b = new World();
        var walletA = AddWallet(a, "wallet", 1);
        var walletB = AddWallet(b, "wallet", 2);
        // Created after both wallets exist, so a lookup that fell back to another world's wallet
        // would show here.
        var empty = new World();

        Assert.Same(walletA, TestWallet.Instance(a));
        Assert.Same(walletB, TestWallet.Instance(b));
        Assert.Throws<NullReferenceException>(() => TestWallet.Instance(empty));
    }

    [Fact]
    public void Worlds_stepped_in_parallel_never_see_each_others_wallet()
    {
        const int worlds = 8;
        // Each world writes only its own slot, so the parallel bodies need no lock, and the counts
        // are asserted after the loop has ended.
        var mismatches = new int[worlds];
        Parallel.For(0, worlds, i =>
        {
            var world = new World(seed: i + 1);
            for (int round = 0; round < 20; round++)
            {
                // The id is unique over worlds and rounds, since round stays below 100: world 3 in
                // round 12 uses 312. A wallet from another world or an earlier round is therefore
                // noticed.
                var wallet = AddWallet(world, "wallet", i * 100 + round);
                for (int frame = 0; frame < 5; frame++)
                {
                    world.Step(Frame);
                    if (TestWallet.Instance(world).id != i * 100 + round) mismatches[i]++;
                }
                wallet.GameObject.Destroy();
                // Finishes the removal before the next round adds its wallet.
                world.Step(Frame);
            }
        });

        Assert.All(mismatches, m => Assert.Equal(0, m));
    }

    [Fact]
    public void A_singleton_asset_reads_as_nothing_until_loaded_into_that_world_and_the_last_load_wins()
    {
        var world = new World();
        var other = new World();
        Assert.Null(TestSettings.Instance(world));

        var first = new TestSettings();
        // OnEnable is called by hand to stand for loading. A second load replaces the first,
        // unlike the scene singleton, where the first wallet stays.
        first.OnEnable(world);
        var second = new TestSettings();
        second.OnEnable(world);

        Assert.Same(second, TestSettings.Instance(world));
        Assert.Null(TestSettings.Instance(other));
    }
}
