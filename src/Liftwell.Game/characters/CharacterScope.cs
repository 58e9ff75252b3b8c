using Liftwell.Engine.Injection;

/// <summary>
/// The injection scope of one character, on its root object, nested in the scene scope: it offers the
/// character's view and mover to the character's own components.
/// </summary>
public class CharacterScope : LifetimeScope
{
    /// <summary>The character's view (a <see cref="CharacterViewProvider"/> for clients).</summary>
    [SceneField] internal CharacterView? animator;
    [SceneField] internal Mover? mover;

    protected override void Configure(ContainerBuilder builder)
    {
        if (animator is not null) builder.RegisterInstance<CharacterView>(animator);
        if (mover is not null) builder.RegisterInstance(mover);
    }
}
