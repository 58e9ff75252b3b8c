using System.Numerics;

namespace Liftwell.Desktop.Hud;

/// <summary>What the player chose in the pause menu.</summary>
public enum PauseAction { None, Resume, NewGame, Quit }

/// <summary>The page the pause menu shows.</summary>
public enum PausePage { Main, ConfirmNewGame }

/// <summary>One button of the pause menu, laid out in screen pixels.</summary>
public readonly record struct MenuButton(string Label, Vector2 TopLeft, Vector2 Size, MenuButtonRole Role)
{
    public bool Contains(Vector2 p) => p.X >= TopLeft.X && p.Y >= TopLeft.Y && p.X <= TopLeft.X + Size.X && p.Y <= TopLeft.Y + Size.Y;
}

public enum MenuButtonRole { Resume, NewGame, Quit, ConfirmNewGame, Back }

/// <summary>
/// The pause menu (Esc): resume, a new game (after asking to confirm) and quit. A button acts when the
/// pointer is let go over the button it was pressed on; Esc resumes, or goes back from the question.
/// The layout is worked out from the screen size, so the menu is the same at any window size.
/// </summary>
public sealed partial class PauseMenu
{
    public static readonly Vector2 PanelSize = new(480, 420);
    public static readonly Vector2 ButtonSize = new(320, 62);
    private const float ButtonGap = 78f;

    private readonly List<MenuButton> buttons = new();
    private int pressed = -1;
    private bool pointerWasDown;

    public bool IsOpen { get; private set; }
    public PausePage Page { get; private set; }

    /// <summary>A line under the title (whether the game was saved).</summary>
    public string Status { get; private set; } = "";
    public bool StatusIsProblem { get; private set; }

    /// <summary>The button under the pointer in the last update, or -1.</summary>
    public int Hovered { get; private set; } = -1;

    public IReadOnlyList<MenuButton> Buttons => buttons;

    public void Open(string status, bool problem)
    {
        IsOpen = true;
        Page = PausePage.Main;
        Status = status;
        StatusIsProblem = problem;
        pressed = -1;
        // A press still held from the game (the joystick) must not click a button when it is let go.
        pointerWasDown = true;
    }

    public void Close()
    {
        IsOpen = false;
        pressed = -1;
    }

    /// <summary>
    /// One frame of the open menu: <paramref name="pointer"/> and <paramref name="pointerDown"/> are the
    /// mouse's, <paramref name="back"/> is true in the frame Esc went down.
    /// </summary>
    public PauseAction Update(Vector2 screen, float scale, Vector2 pointer, bool pointerDown, bool back)
    {
        if (!IsOpen) return PauseAction.None;
        Layout(screen, scale);
        if (back)
        {
            if (Page == PausePage.ConfirmNewGame)
            {
                Page = PausePage.Main;
                pressed = -1;
                Layout(screen, scale);
                return PauseAction.None;
            }
            return PauseAction.Resume;
        }

        Hovered = -1;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].Contains(pointer)) Hovered = i;

        var action = PauseAction.None;
        if (pointerDown && !pointerWasDown) pressed = Hovered;
        else if (!pointerDown && pointerWasDown)
        {
            if (pressed >= 0 && pressed == Hovered)
            {
                action = Act(buttons[pressed].Role);
                Layout(screen, scale); // the page may have changed
            }
            pressed = -1;
        }
        pointerWasDown = pointerDown;
        return action;
    }

    private PauseAction Act(MenuButtonRole role)
    {
        switch (role)
        {
            case MenuButtonRole.Resume: return PauseAction.Resume;
            case MenuButtonRole.Quit: return PauseAction.Quit;
            case MenuButtonRole.NewGame:
                Page = PausePage.ConfirmNewGame;
                return PauseAction.None;
            case MenuButtonRole.Back:
                Page = PausePage.Main;
                return PauseAction.None;
            default:
                return PauseAction.NewGame;
        }
    }

    /// <summary>Places the buttons of the current page on a screen of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen, float scale)
    {
        buttons.Clear();
        var centre = screen * 0.5f;
        var size = ButtonSize * scale;
        float top = centre.Y - 70f * scale;
        void Add(string label, int row, MenuButtonRole role) =>
            buttons.Add(new MenuButton(label, new Vector2(centre.X - size.X * 0.5f, top + row * ButtonGap * scale), size, role));
        if (Page == PausePage.Main)
        {
            Add("RESUME", 0, MenuButtonRole.Resume);
            Add("NEW GAME", 1, MenuButtonRole.NewGame);
            Add("QUIT", 2, MenuButtonRole.Quit);
        }
        else
        {
            // The safe answer stands where NEW GAME stood, so a double click on it only asks.
            Add("NO, GO BACK", 1, MenuButtonRole.Back);
            Add("YES, START OVER", 2, MenuButtonRole.ConfirmNewGame);
        }
    }
}
