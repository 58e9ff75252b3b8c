namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// The tests that start the real window share one queue: each `xvfb-run -a` looks for a free display number,
/// and two looking at the same moment can pick the same one, so one of them fails to start its screen.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenCollection
{
    public const string Name = "Window on a screen";
}
