/*
 * Checks how a World runs its component initializers when one of them changes the list or fails
 * while it is being called. Noting initializers and a probe write to one shared hook log, so its
 * lines show the order of calls. The theory creates two components: the first triggers the change,
 * the second shows its effect.
 */
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

public class InitializerTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();

    /// <summary>Notes "Id.object" for every component it sees, then runs its action.</summary>
    private sealed class NotingInitializer(string id, HookLog hooks) : IComponentInitializer
    {
        /// <summary>
        /// Runs after the line is noted, so an initializer that throws here still appears in the
        /// log.
        /// </summary>
        public Action? Then;
        public void Initialize(Component component)
        {
            hooks.Add($"{id}.{component.Name}");
            Then?.Invoke();
        }
    }

    // What "a" does on the first component it sees, and which initializers see the first and the second component.
    [Theory]
    [InlineData("removes itself", "a.first b.first", "b.second")]
    [InlineData("removes b", "a.first b.first", "a.second")]
    [InlineData("adds c", "a.first b.first", "a.second b.second c.second")]
    [InlineData("throws", "a.first b.first", "a.second b.second")]
    public void A_change_made_by_an_initializer_as_it_runs_takes_effect_from_the_next_component(string change, string first, string second)
    {
        var a = new NotingInitializer("a", hooks);
        var b = new NotingInitializer("b", hooks);
        var c = new NotingInitializer("c", hooks);
        bool done = false;
        a.Then = () =>
        {
            // "a" is called again for the second component in most cases; acting twice would add
            // "c" again or log a second error.
            if (done) return;
            done = true;
            switch (change)
            {
                case "removes itself": world.RemoveInitializer(a); break;
                case "removes b": world.RemoveInitializer(b); break;
                case "adds c": world.AddInitializer(c); break;
                case "throws": throw new InvalidOperationException("no record");
            }
        };
        world.AddInitializer(a);
        world.AddInitializer(b);

        var woke = world.CreateObject("first").AddComponent<Probe>(p => { p.Hooks = hooks; p.Id = "first"; });
        // Both initializers come before Awake, and "b" still sees this component even when "a" has
        // just removed it.
        Assert.Equal(first.Split(' ').Append("first.Awake").Append("first.OnEnable"), hooks.Lines);
        hooks.Clear();
        // This probe gets no hook log, so only initializer lines can follow.
        world.CreateObject("second").AddComponent<Probe>();
        Assert.Equal(second.Split(' '), hooks.Lines);
        Assert.Equal(change == "throws" ? 1 : 0, world.Log.ErrorCount);
        Assert.True(woke.IsActiveAndEnabled);
    }

    /// <summary>
    /// The component added afterwards shows that the refused null left nothing behind that fails
    /// later.
    /// </summary>
    [Fact]
    public void A_missing_initializer_is_refused_when_it_is_added()
    {
        Assert.Throws<ArgumentNullException>(() => world.AddInitializer(null!));
        world.CreateObject("plain").AddComponent<Probe>();
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
