using Liftwell.Engine.Scene;

/// <summary>
/// Switches a list of scene objects together with this component: on when it is enabled and off when it is
/// disabled (the other way round with <see cref="isInverse"/>). Destroyed or empty entries are skipped.
/// Targets that lead back to this activator are switched once, and the switch coming back is refused.
/// </summary>
public sealed class GOActivator : Behaviour
{
    public List<GameObject?> targets = new();
    public bool activate = true;
    public bool deactivate = true;
    public bool isInverse;

    public List<GameObject?> Targets => targets;

    // True while this activator switches its targets: a hook of its own arriving then came back through them.
    private bool switching;

    protected override void OnEnable()
    {
        if (activate) SwitchTargets(!isInverse);
    }

    protected override void OnDisable()
    {
        if (deactivate) SwitchTargets(isInverse);
    }

    private void SwitchTargets(bool on)
    {
        // A target that switches this activator back (its own object or a parent inverted, or another activator
        // switching this one) would flip them without end, until the stack runs out.
        if (switching)
            throw new InvalidOperationException($"GOActivator on '{Name}': switching its targets leads back to it; it stops here instead of switching them without end.");
        switching = true;
        try
        {
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                if (target.IsAlive()) target.SetActive(on);
            }
        }
        finally
        {
            switching = false;
        }
    }
}
