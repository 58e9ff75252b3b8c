using RewardSystem;
using UI;
using UI.UIActivators;

namespace Liftwell.Game.Level;

/// <summary>What the HUD builder made.</summary>
public sealed class HudParts
{
    public GameObject Canvas = null!;
    /// <summary>Where the progress bars over the world go: under every panel and window of the HUD.</summary>
    public RectElement Bars = null!;
    public TextLabel CashLabel = null!;
    public CoinsRewardCollector Coins = null!;
    public FollowersCollector Followers = null!;
    public ExpRewardCollector Experience = null!;
    public BuyTrainersWindow HiringWindow = null!;
    public ToWorldAttacher WorldArrow = null!;
    public GameObject HelpArrow = null!;
}

/// <summary>
/// The heads-up display on a 1280×720 reference canvas that scales with the window: the cash label, the
/// coins, followers and experience counters, the hiring window and the tutorial's screen arrows.
/// </summary>
public static class HudBuilder
{
    public static readonly Color PanelColor = new(0.16f, 0.19f, 0.23f, 0.82f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color Gold = Color.FromHex("#FFD166");

    public static HudParts Build(World world, Transform parent)
    {
        var hud = new HudParts();
        var canvas = world.CreateObject("HUD", parent);
        canvas.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1280, 720); c.MatchWidthOrHeight = 0.5f; c.SortOrder = 0; });
        canvas.AddComponent<RectElement>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = Vector2.Zero; });
        hud.Canvas = canvas;
        hud.Bars = HudBars.Container(canvas);

        // The wallet, top left.
        var cashPanel = UiBuilder.Element(canvas, "Cash panel", UiBuilder.TopLeft, new Vector2(0, 1), new Vector2(16, -16), new Vector2(230, 58));
        UiBuilder.Image(cashPanel, Sprites.Panel, PanelColor);
        var cashIcon = UiBuilder.Element(cashPanel.GameObject, "Cash icon", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(46, 30));
        UiBuilder.Image(cashIcon, Sprites.Cash, Color.White);
        var cashText = UiBuilder.Element(cashPanel.GameObject, "Cash label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(150, 44));
        hud.CashLabel = UiBuilder.Label(cashText, "0", 34, TextColor, TextAlignment.Left);

        // The three counters, top right.
        var counters = UiBuilder.Element(canvas, "Counters", UiBuilder.TopRight, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(420, 58));
        UiBuilder.Image(counters, Sprites.Panel, PanelColor);
        var flights = UiBuilder.Fill(canvas, "Reward flights");
        hud.Coins = Counter<CoinsRewardCollector>(world, counters.GameObject, flights, "Coins", new Vector2(-330, 0), 70, Sprites.Coin, out var coinsLabel);
        hud.Coins.label = coinsLabel;
        hud.Followers = Counter<FollowersCollector>(world, counters.GameObject, flights, "Followers", new Vector2(-215, 0), 62, Sprites.Follower, out var followersLabel);
        hud.Followers.label = followersLabel;
        hud.Followers.labelScaleDuration = 0.3f;
        // The pulse runs towards double size: a curve from 0 up to 0.35 and back to 0 swells the label to 1.35 and returns it.
        hud.Followers.labelScaleCurve = new EasingCurve(new CurveKey(0, 0, 0, 0), new CurveKey(0.5f, 0.35f, 0, 0), new CurveKey(1, 0, 0, 0));
        hud.Experience = Experience(world, counters.GameObject, flights, out var levelUpPlace);
        var canvasRect = canvas.GetComponent<RectElement>()!;
        canvas.AddComponent<TopBarLayout>(l => { l.canvas = canvasRect; l.cashPanel = cashPanel; l.counters = counters; l.levelUp = levelUpPlace; });

        // The tutorial's world arrow passes under the hiring window, which opens right over its target.
        hud.WorldArrow = WorldArrow(canvas);
        hud.HiringWindow = HiringWindow(canvas);
        hud.HelpArrow = HelpArrow(hud.HiringWindow);
        return hud;
    }

    private static T Counter<T>(World world, GameObject panel, RectElement flights, string name, Vector2 position, float labelWidth, Sprite icon, out TextLabel label) where T : RewardCollector, new()
    {
        var slot = UiBuilder.Element(panel, name, new Vector2(1, 0.5f), new Vector2(0, 0.5f), position, new Vector2(110, 48));
        // Pivoted at its centre: reward icons fly to a counter's pivot and must land on the picture, not beside it.
        var iconRect = UiBuilder.Element(slot.GameObject, $"{name} icon", new Vector2(0, 0.5f), UiBuilder.Center, new Vector2(18, 0), new Vector2(36, 36));
        UiBuilder.Image(iconRect, icon, Color.White);
        // A long number shrinks to fill this box, which ends short of the next counter's icon.
        var text = UiBuilder.Element(slot.GameObject, $"{name} label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(labelWidth, 40));
        label = UiBuilder.Label(text, "0", 28, TextColor, TextAlignment.Left);
        var template = RewardIcon(world, $"{name} reward", icon);
        return slot.GameObject.AddComponent<T>(c => { c.rewardItemTemplate = template; c.container = flights; c.destination = iconRect; });
    }

    private static ExpRewardCollector Experience(World world, GameObject panel, RectElement flights, out RectElement levelUpPlace)
    {
        var slot = UiBuilder.Element(panel, "Experience", new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-104, 0), new Vector2(96, 48));
        var iconRect = UiBuilder.Element(slot.GameObject, "Experience icon", new Vector2(0, 0.5f), UiBuilder.Center, new Vector2(13, 4), new Vector2(34, 34));
        UiBuilder.Image(iconRect, Sprites.Experience, Color.White);
        var levelRect = UiBuilder.Element(slot.GameObject, "Level label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -2), new Vector2(70, 22));
        var levelLabel = UiBuilder.Label(levelRect, "LEVEL 1", 17, Gold, TextAlignment.Left);
        var barRect = UiBuilder.Element(slot.GameObject, "Experience bar", new Vector2(0, 0), new Vector2(0, 0), new Vector2(32, 8), new Vector2(62, 12));
        UiBuilder.Image(barRect, Sprites.BarBackground, HudBars.Background);
        var temp = UiBuilder.Fill(barRect.GameObject, "Target fill", 2);
        var tempLine = temp.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.BarFill; i.Color = Gold * 0.6f; i.Fill = FillMethod.Horizontal; i.FillAmount = 0; i.BlocksPointer = false; });
        var fill = UiBuilder.Fill(barRect.GameObject, "Shown fill", 2);
        var fillLine = fill.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.BarFill; i.Color = Gold; i.Fill = FillMethod.Horizontal; i.FillAmount = 0; i.BlocksPointer = false; });

        // The bouncer settles the element where it first showed it, so the top bar's layout moves its place instead.
        levelUpPlace = UiBuilder.Element(panel.Transform.Parent!.GameObject, "Level up place", UiBuilder.TopCenter, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(320, 64));
        var levelUpRect = UiBuilder.Element(levelUpPlace.GameObject, "Level up", UiBuilder.TopCenter, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(320, 64));
        UiBuilder.Image(levelUpRect, Sprites.Panel, new Color(0.98f, 0.75f, 0.2f, 0.95f));
        var levelUpText = UiBuilder.Fill(levelUpRect.GameObject, "Level up text");
        UiBuilder.Label(levelUpText, "LEVEL UP!", 36, TextColor);
        var bouncer = levelUpRect.GameObject.AddComponent<Bouncer>(b => { b.body = levelUpRect; b.settings = Bounce; });
        levelUpRect.GameObject.SetActive(false);

        var template = RewardIcon(world, "Experience reward", Sprites.Experience);
        var experience = slot.GameObject.AddComponent<ExpRewardCollector>(c =>
        {
            c.rewardItemTemplate = template; c.container = flights; c.destination = iconRect;
            c.tempLine = tempLine; c.fillLine = fillLine; c.levelLabel = levelLabel; c.fillGap = 0.2f; c.fillSpeed = 1.5f;
            c.temp = bouncer;
        });
        // A game starts at level 1 with an empty bar, as the label reads; left at level 0 (no maximum), the
        // first experience would turn it over to level 1 with a level-up that changes nothing.
        experience.Set(1, 0, ExpRewardCollector.ExpPerLevel);
        return experience;
    }

    /// <summary>The bounce of elements that pop up (the level-up banner).</summary>
    public static readonly BouncersSettings Bounce = new()
    {
        ScaleTime = 0.3f,
        ScaleCurve = new EasingCurve(new CurveKey(0, 0, 0, 4), new CurveKey(0.7f, 1.12f, 0, 0), new CurveKey(1, 1, 0, 0)),
        StartPositionOffset = new Vector2(0, -40),
        MoveTime = 0.3f,
        MoveCurve = new EasingCurve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 1, 0, 0)),
    };

    private static RewardItem RewardIcon(World world, string name, Sprite icon)
    {
        var t = world.CreateTemplate(name);
        var rect = t.AddComponent<RectElement>(r => r.Size = new Vector2(40, 40));
        t.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Color.White; i.BlocksPointer = false; });
        var attacher = t.AddComponent<ToWorldAttacher>();
        return t.AddComponent<RewardItem>(r => { r.toWorldAttacher = attacher; r.moveDuration = 0.45f; r.moveDelay = 0.35f; });
    }

    private static BuyTrainersWindow HiringWindow(GameObject canvas)
    {
        var window = UiBuilder.Element(canvas, "Hiring window", UiBuilder.Center, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(440, 420));
        UiBuilder.Image(window, Sprites.Panel, new Color(0.13f, 0.16f, 0.2f, 0.98f), blocksPointer: true);
        var title = UiBuilder.Element(window.GameObject, "Title", UiBuilder.TopCenter, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 40));
        UiBuilder.Label(title, "HIRE TRAINERS", 30, Gold);

        var rows = new TrainerItem[StaffBuilder.TrainerPrices.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = UiBuilder.Element(window.GameObject, $"Row {i + 1}", UiBuilder.TopCenter, new Vector2(0.5f, 1), new Vector2(0, -66 - i * 66), new Vector2(400, 58));
            UiBuilder.Image(row, Sprites.Panel, new Color(1, 1, 1, 0.08f));
            var iconRect = UiBuilder.Element(row.GameObject, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
            UiBuilder.Image(iconRect, Sprites.Trainer, Color.White);
            var labelRect = UiBuilder.Element(row.GameObject, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(160, 40));
            var label = UiBuilder.Label(labelRect, "Trainer", 24, TextColor, TextAlignment.Left);
            var buttonRect = UiBuilder.Element(row.GameObject, "Buy button", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(150, 46));
            UiBuilder.Image(buttonRect, Sprites.Button, Color.FromHex("#3DBE5B"), blocksPointer: true);
            var button = buttonRect.GameObject.AddComponent<Button>();
            var priceRect = UiBuilder.Fill(buttonRect.GameObject, "Price");
            var price = UiBuilder.Label(priceRect, "0", 24, TextColor, TextAlignment.Center, Sprites.Cash);
            var lockRect = UiBuilder.Element(row.GameObject, "Lock", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(40, 40));
            UiBuilder.Image(lockRect, Sprites.Lock, Color.White);
            var item = row.GameObject.AddComponent<TrainerItem>(t => { t.label = label; t.priceLabel = price; t.buyButton = button; t.lockIcon = lockRect.GameObject; });
            button.OnClick.Add(item.OnBuyClick);
            rows[i] = item;
        }
        var component = window.GameObject.AddComponent<BuyTrainersWindow>(w => w.items = rows);
        var closeRect = UiBuilder.Element(window.GameObject, "Close", UiBuilder.TopRight, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40));
        UiBuilder.Image(closeRect, Sprites.Button, Color.FromHex("#E05A47"), blocksPointer: true);
        UiBuilder.Label(UiBuilder.Fill(closeRect.GameObject, "X"), "X", 26, TextColor);
        closeRect.GameObject.AddComponent<Button>().OnClick.Add(component.Close);
        window.GameObject.SetActive(false);
        return component;
    }

    private static ToWorldAttacher WorldArrow(GameObject canvas)
    {
        var arrowRect = UiBuilder.Element(canvas, "Tutorial arrow", UiBuilder.Center, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(54, 64));
        UiBuilder.Image(arrowRect, Sprites.Arrow, Gold);
        // The arrow picture points up; turned round, it points down at what it floats over.
        arrowRect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        arrowRect.GameObject.AddComponent<ArrowBob>();
        var worldArrow = arrowRect.GameObject.AddComponent<ToWorldAttacher>();
        arrowRect.GameObject.SetActive(false);
        return worldArrow;
    }

    private static GameObject HelpArrow(BuyTrainersWindow window)
    {
        // The help arrow points at the first row's buy button of the hiring window.
        var row = window.GameObject.Transform.Find("Row 1")!.GameObject;
        var help = UiBuilder.Element(row, "Help arrow", new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(48, 48));
        UiBuilder.Image(help, Sprites.Arrow, Gold);
        help.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        help.GameObject.SetActive(false);
        return help.GameObject;
    }
}

/// <summary>
/// Keeps the counters panel beside the cash panel while the canvas is wide enough for both, and moves it under
/// the cash panel on a narrow (portrait) window, where side by side they would cover each other; the level-up
/// element, which shows below the top bar, moves down with it. Follows the window as it is resized, paused or not.
/// </summary>
public class TopBarLayout : Behaviour
{
    /// <summary>Space between the two panels, side by side or one under the other, in canvas units.</summary>
    public const float Gap = 8f;

    [SceneField] internal RectElement? canvas;
    [SceneField] internal RectElement? cashPanel;
    [SceneField] internal RectElement? counters;
    [SceneField] internal RectElement? levelUp;
    private Vector2 countersRest;
    private Vector2 levelUpRest;
    private float widthForBoth;
    private bool stacked;
    private Action<Vector2>? onScreenResized;

    /// <summary>True while the counters panel is under the cash panel.</summary>
    public bool Stacked => stacked;

    protected override void Awake()
    {
        if (!canvas.IsAlive() || !cashPanel.IsAlive() || !counters.IsAlive())
            throw new InvalidOperationException($"Top bar layout '{Name}' needs the canvas, the cash panel and the counters panel.");
        countersRest = counters.AnchoredPosition;
        if (levelUp.IsAlive()) levelUpRest = levelUp.AnchoredPosition;
        // The cash panel is laid from the left edge, the counters panel from the right edge.
        widthForBoth = cashPanel.AnchoredPosition.X + cashPanel.Size.X + Gap + counters.Size.X - countersRest.X;
    }

    protected override void OnEnable()
    {
        // A resize while the world is not stepped (the game paused) gets no update to follow it.
        World.Interface.ScreenResized.Add(onScreenResized ??= _ => Apply());
        Apply();
    }

    protected override void OnDisable()
    {
        if (onScreenResized is not null) World.Interface.ScreenResized.Remove(onScreenResized);
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (!canvas.IsAlive() || !cashPanel.IsAlive() || !counters.IsAlive()) return;
        bool stack = canvas.RectSize.X < widthForBoth;
        if (stack == stacked) return;
        stacked = stack;
        var down = stack ? new Vector2(0, cashPanel.Size.Y + Gap) : Vector2.Zero;
        counters.AnchoredPosition = countersRest - down;
        if (levelUp.IsAlive()) levelUp.AnchoredPosition = levelUpRest - down;
    }
}

/// <summary>Makes a screen arrow bob up and down so it catches the eye.</summary>
public class ArrowBob : Behaviour
{
    private float phase;

    protected override void Update()
    {
        phase += World.Time.UnscaledDeltaTime * 5f;
        float s = 1f + 0.08f * MathF.Sin(phase);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
