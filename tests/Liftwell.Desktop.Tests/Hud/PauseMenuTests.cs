/*
 * Drives a PauseMenu through Update with made-up pointer positions and reads back the returned
 * action, the page and the buttons. A button acts on release, so Click takes two updates: one with
 * the pointer down, one with it up. OpenMenu hands out a menu that is ready for a fresh press.
 * CentreOf looks buttons up on the page now showing, so it has to be called again once the page
 * changes.
 */
using System.Numerics;
using Liftwell.Desktop.Hud;

namespace Liftwell.Desktop.Tests.Hud;

public class PauseMenuTests
{
    /// <summary>
    /// Scale fits this size: 1920 / 1280 and 1080 / 720 are both 1.5.
    /// </summary>
    private static readonly Vector2 Screen = new(1920, 1080);
    private const float Scale = 1.5f;

    private static PauseMenu OpenMenu()
    {
        var menu = new PauseMenu();
        menu.Open("Your gym is saved.", problem: false);
        menu.Update(Screen, Scale, Vector2.Zero, pointerDown: false, back: false); // the press that was held goes
        return menu;
    }

    private static Vector2 CentreOf(PauseMenu menu, string label)
    {
        // Single throws when the label is missing or appears twice, so finding a button also
        // proves that the current page shows it.
        var b = menu.Buttons.Single(b => b.Label == label);
        return b.TopLeft + b.Size / 2;
    }

    private static PauseAction Click(PauseMenu menu, Vector2 at)
    {
        var pressed = menu.Update(Screen, Scale, at, pointerDown: true, back: false);
        Assert.Equal(PauseAction.None, pressed);
        return menu.Update(Screen, Scale, at, pointerDown: false, back: false);
    }

    [Fact]
    public void New_game_asks_first_and_only_yes_starts_over()
    {
        var menu = OpenMenu();
        Assert.Equal(PauseAction.None, Click(menu, CentreOf(menu, "NEW GAME")));
        Assert.Equal(PausePage.ConfirmNewGame, menu.Page);

        Assert.Equal(PauseAction.None, Click(menu, CentreOf(menu, "NO, GO BACK")));
        Assert.Equal(PausePage.Main, menu.Page);

        Click(menu, CentreOf(menu, "NEW GAME"));
        Assert.Equal(PauseAction.None, menu.Update(Screen, Scale, Vector2.Zero, false, back: true)); // Esc goes back
        Assert.Equal(PausePage.Main, menu.Page);

        Click(menu, CentreOf(menu, "NEW GAME"));
        Assert.Equal(PauseAction.NewGame, Click(menu, CentreOf(menu, "YES, START OVER")));
    }

    [Fact]
    public void A_double_click_on_new_game_only_asks()
    {
        var menu = OpenMenu();
        // Taken once, so the second click lands on the same spot while the confirmation page is
        // showing. It must lead back to the main page, which means the yes button cannot lie
        // there.
        var newGame = CentreOf(menu, "NEW GAME");
        Assert.Equal(PauseAction.None, Click(menu, newGame));
        Assert.Equal(PauseAction.None, Click(menu, newGame));
        Assert.Equal(PausePage.Main, menu.Page);
    }

    [Fact]
    public void Resume_quit_and_escape_do_what_they_say()
    {
        var menu = OpenMenu();
        // The menu only returns the action and stays usable afterwards, so the same instance can
        // go on to QUIT and Esc.
        Assert.Equal(PauseAction.Resume, Click(menu, CentreOf(menu, "RESUME")));
        Assert.Equal(PauseAction.Quit, Click(menu, CentreOf(menu, "QUIT")));
        Assert.Equal(PauseAction.Resume, menu.Update(Screen, Scale, Vector2.Zero, false, back: true));
    }

    [Fact]
    public void A_press_acts_only_when_let_go_over_the_same_button()
    {
        var menu = OpenMenu();
        menu.Update(Screen, Scale, CentreOf(menu, "QUIT"), pointerDown: true, back: false);
        Assert.Equal(PauseAction.None, menu.Update(Screen, Scale, CentreOf(menu, "RESUME"), pointerDown: false, back: false));

        // A press held from the game when the menu opened does not click what it is let go over.
        var fresh = new PauseMenu();
        // Opened without OpenMenu's pointer-up update, so the menu still treats the pointer as
        // held from before.
        fresh.Open("", false);
        Assert.Equal(PauseAction.None, fresh.Update(Screen, Scale, new Vector2(960, 540), pointerDown: true, back: false));
        fresh.Layout(Screen, Scale);
        Assert.Equal(PauseAction.None, fresh.Update(Screen, Scale, CentreOf(fresh, "QUIT"), pointerDown: false, back: false));
    }

    [Fact]
    public void The_buttons_grow_with_the_screen_and_stay_centred()
    {
        var menu = new PauseMenu();
        menu.Open("", false);
        menu.Layout(new Vector2(1280, 720), 1f);
        var small = menu.Buttons[0];
        menu.Layout(Screen, Scale);
        var large = menu.Buttons[0];
        Assert.Equal(small.Size * Scale, large.Size);
        Assert.Equal(Screen.X / 2, large.TopLeft.X + large.Size.X / 2, 3);
        // The limit is the scaled panel's bottom edge: half the screen height, 540, plus half of
        // the panel height times 1.5.
        Assert.All(menu.Buttons, b => Assert.True(b.TopLeft.Y + b.Size.Y < Screen.Y / 2 + PauseMenu.PanelSize.Y * Scale / 2));
    }
}
