using Liftwell.Engine.Scene;

/// <summary>
/// Switches a list of scene objects together with this component: on when it is enabled and off when it is
/// disabled (the other way round with <see cref="isInverse"/>). Destroyed or empty entries are skipped.
/// </summary>
public sealed class GOActivator : Behaviour
{
    public List<GameObject?> targets = new();
    public bool activate = true;
    public bool deactivate = true;
    public bool isInverse;

    public List<GameObject?> Targets => targets;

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
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.IsAlive()) target.SetActive(on);
        }
    }
}
