using UI;

namespace Liftwell.Game.Headless;

/// <summary>
/// Clicks the hiring window's buttons the way a person would: it looks for the open window's row that can
/// be bought, finds the row's buy button on the screen, checks that the interface layer would hit that very
/// button there, and clicks its centre.
/// </summary>
public sealed class HiringClicks
{
    private readonly World world;
    private readonly BuyTrainersWindow? window;
    private float cooldown;

    public HiringClicks(World world, BuyTrainersWindow? window)
    {
        this.world = world;
        this.window = window;
    }

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>True while the window is open on the screen.</summary>
    public bool WindowOpen => window.IsAlive() && window.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Clicks the buy button of row <paramref name="row"/> when it can be clicked now; at most one click every
    /// half second, so the window has time to answer. True when a click was made.
    /// </summary>
    public bool TryClickBuy(int row)
    {
        cooldown -= world.Time.DeltaTime;
        if (cooldown > 0f || !WindowOpen) return false;
        var rows = window!.items;
        if ((uint)row >= (uint)rows.Length) return false;
        var button = rows[row].IsAlive() ? rows[row].buyButton : null;
        if (!button.IsAlive() || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var rect = button.GetComponent<RectElement>();
        if (rect is null) return false;
        var (topLeft, size) = rect.ScreenRect;
        var centre = topLeft + size * 0.5f;
        // What is drawn over the button (another window, a faded panel) would take the click instead.
        if (!ReferenceEquals(world.Interface.HitTest(centre), button)) return false;
        world.Input.Click(centre);
        Clicks++;
        cooldown = 0.5f;
        return true;
    }
}
