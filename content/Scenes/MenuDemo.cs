/*
 * Builds the menu scene entirely in code. Build draws the shared sprites, sets up the world, then
 * the services with their upgrade data, and ends in Interface, which makes the screens. The
 * scene's behaviour lives in the components added here; this class sets their references, binds
 * button events to them and shares ids between them. Interface needs the sprites, the flow and the
 * upgrade controller, so it runs last. Positions are measured from the parent's lower left corner,
 * with y going up, unless a rectangle is given anchors of its own. The icon functions at the end
 * return the coverage of a point, which Icon turns into pixels.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The menu around the levels: an upgrade shop of three rows paid in coins (C adds 50), a settings button
/// that opens a panel with sound, haptics and volume (kept across restarts), a dropdown filled from data,
/// a pulsing Play button that freezes while held, a toggle button, press-offset and press-swap buttons with
/// click sounds, and K running a sequence whose step clicks option 1 (the second, "Green") of a choice panel. Play enters play
/// (the menu hides, the head-up group shows, the cube spins at the bought speed); Esc pauses, and from the
/// pause goes back to the menu.
/// </summary>
[SceneEntry(12)]
public sealed class MenuDemo : SceneBuilder
{
    /// <summary>
    /// Joins the sound made in Audio to the buttons passed to ClickSound: they share this id and
    /// hold no reference to one another.
    /// </summary>
    public const string ClickSoundID = "click";
    /// <summary>
    /// Shared by the choice canvas, the step that fills it and the step that clicks it. If one of
    /// the three had a different id, the sequence would no longer address this panel.
    /// </summary>
    public const string ChoiceCanvasID = "menu-choice";
    /// <summary>
    /// The key hints on screen and the Description spell out 50 as plain text, so a new value has
    /// to be entered there too.
    /// </summary>
    public const int CoinsPerPress = 50;

    public override string Name => "menu-demo";
    public override string Description => "Menu: an upgrade shop paid in coins (C adds 50), settings with sound, haptics and volume, a dropdown from data, a pulsing Play button, toggle, press-offset and press-swap buttons, K clicks a choice by sequence; Play, Esc pauses and goes back";

    /// <summary>
    /// The position in this array is the number a pick reports: Red 0, Green 1, Blue 2. The
    /// sequence clicks index 1, so reordering the names changes what K picks.
    /// </summary>
    internal static readonly string[] ChoiceNames = { "Red", "Green", "Blue" };
    /// <summary>
    /// Paired by index with ChoiceNames. The loop in ChoicePanel runs over the names, so a name
    /// without a colour here would end in an index out of range.
    /// </summary>
    private static readonly Color[] ChoiceColors = { new(0.9f, 0.35f, 0.35f), new(0.35f, 0.78f, 0.45f), new(0.35f, 0.55f, 0.95f) };

    /// <summary>
    /// Used for the sky, the camera's background and, at 0.8 alpha, the menu's backdrop, so the
    /// dimmed world blends into one colour.
    /// </summary>
    private static readonly Color Back = new(0.11f, 0.1f, 0.19f);
    private static readonly Color CardColor = new(0.17f, 0.16f, 0.29f, 0.94f);
    private static readonly Color RowColor = new(0.24f, 0.22f, 0.38f, 1f);
    private static readonly Color Ink = new(0.96f, 0.96f, 1f);
    private static readonly Color Soft = new(0.72f, 0.72f, 0.86f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color Accent = new(0.55f, 0.45f, 1f);
    private static readonly Color Buy = new(0.3f, 0.72f, 0.45f);

    /// <summary>
    /// These four sprites stay null until Build fills them. Card, Button, Face, Row and OnOff read
    /// them, so none of those may run earlier.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _circle = null!;
    private Sprite _ring = null!;
    private Sprite _frame = null!;

    public override void Build(Scene scene)
    {
        // The driver goes first, so its clean start happens before the saved values are read.
        if (MenuDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<MenuDemoDriver>();

        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        _circle = UiKit.CircleSprite();
        // Coverage is full where the distance from the centre lies between 0.62 and 0.92. At 0.77
        // Band gets 0.15 * 64, clamped to 1; at 0.5 it gets a negative number, clamped to 0.
        _ring = Icon("Ring", (x, y) => Band(MathF.Sqrt(x * x + y * y), 0.62f, 0.92f));
        // Corner radius 22 and line width 7 leave an inner radius of 15.
        _frame = FrameSprite(64, 22, 7);
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.55f);

        var cam = SceneKit.MainCamera(Back, new Vector3(0f, 2.6f, -6.5f), new Vector3(0f, 1f, 0f));
        cam.FieldOfView = 50f;
        cam.SceneObject.AddComponent<AudioListener>();
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.1f);
        SceneKit.CheckerGround(new Color(0.3f, 0.28f, 0.45f), new Color(0.25f, 0.23f, 0.38f), new Vector2(4f, 4f), new Vector3(0.8f, 1f, 0.8f));
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Runner Cube", SceneKit.Lit(new Color(0.45f, 0.62f, 1f), "Runner"), null,
            new Vector3(0f, 1f, 0f), new Vector3(1.2f, 1.2f, 1.2f));

        // The flow has to exist before Interface, which asks it for the state objects that decide
        // when a group shows. It is told not to start in play, matching the groups Interface
        // leaves switched on.
        var flow = GameFlowKit.Build("MenuDemo", cam, startPlaying: false);
        var services = new SceneObject("Services");
        services.AddComponent<CurrencyController>();
        Audio(services);
        services.AddComponent<VibrationManager>();
        new SceneObject("Step Registry").AddComponent<ProxyIDEffectController>();

        var upgrades = services.AddComponent<UpgradeController>();
        upgrades.Data = UpgradeData();

        var demo = new SceneObject("Menu Demo").AddComponent<MenuDemoController>();
        // The demo controller, the spinning cube and the shop view get the same UpgradeController,
        // so a purchase made in the shop is seen by the other two.
        demo.Upgrades = upgrades;
        var spin = cube.AddComponent<MenuDemoSpin>();
        spin.Upgrades = upgrades;

        Interface(flow, demo, upgrades);
    }

    // ---------------------------------------------------------------- services and data

    private static void Audio(SceneObject services)
    {
        var template = AudioKit.PooledSourceTemplate();
        AudioKit.EffectsManager(services);

        var click = new SceneObject("Click Sound").AddComponent<AudioSingleEffectPitchBridge>();
        // EditorReset is called before the fields are assigned, here and on the other components
        // that have it, so nothing it sets can overwrite the values chosen below.
        click.EditorReset();
        click.MyID = ClickSoundID;
        click.Clip = AudioSynth.Chirp("click", 1200f, 700f, 0.06f, Waveform.Sine, 0.6f);
        click.PitchRange = new Vector2(0.9f, 1.15f);
        // Limits how closely clicks follow one another, while the pitch range above varies how
        // they sound.
        click.MinTimeBetweenClip = 0.03f;
        click.AudioSourceTemplate = template;
    }

    /// <summary>
    /// Shop builds three rows, one for each upgrade added here, so a fourth upgrade needs a fourth
    /// row and room for it. The levels are pairs of price and factor, lowest first. Bonus starts at
    /// factor 0 where the others start at 1, and the magnet's second level has price 0.
    /// </summary>
    private UpgradeDataManager UpgradeData()
    {
        var data = DataAsset.Create<UpgradeDataManager>("MenuDemoUpgrades");
        data.UpgradeDataList.Add(Upgrade("speed", "Run speed", Icon("Speed", Chevrons), (0, 1f), (50, 1.25f), (120, 1.5f)));
        data.UpgradeDataList.Add(Upgrade("magnet", "Coin magnet", Icon("Magnet", Magnet), (0, 1f), (0, 1.5f), (80, 2f), (200, 3f)));
        data.UpgradeDataList.Add(Upgrade("bonus", "Coin bonus", Icon("Bonus", Plus), (0, 0f), (30, 10f)));
        return data;
    }

    /// <summary>
    /// Turns the pairs into data entries in the order given, so a level's index is its place in the
    /// argument list. For speed, index 0 holds price 0 and factor 1, and index 2 holds price 120
    /// and factor 1.5. Called without levels it would return an upgrade with an empty list.
    /// </summary>
    private static UpgradeDataSOFloat Upgrade(string id, string title, Sprite icon, params (int Price, float Factor)[] levels)
    {
        var upgrade = DataAsset.Create<UpgradeDataSOFloat>("Upgrade " + id);
        upgrade.ID = id;
        upgrade.DisplayTitle = title;
        upgrade.SpriteIcon = icon;
        foreach (var (price, factor) in levels) upgrade.DataList.Add(new UpgradeDataFloat { Price = price, Factor = factor });
        return upgrade;
    }

    // ---------------------------------------------------------------- interface

    private void Interface(GameFlowKit.Flow flow, MenuDemoController demo, UpgradeController upgrades)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = (RectTransform)canvas.Transform;

        // Menu: over a backdrop that dims the whole world, the coins and the settings button on top, the
        // shop, the controls and Play.
        var backdrop = UiKit.Stretch("Menu Backdrop", root).SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(Back.R, Back.G, Back.B, 0.8f);
        // The backdrop fills the whole canvas, so it is kept out of pointer hits.
        backdrop.RaycastTarget = false;
        // The rest is laid out on the 1080x1920 frame, centred on the canvas, so a landscape screen shows
        // it in the middle.
        var frame = UiKit.Rect("Frame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
        // The three groups fill the same frame and overlap. The records given to GameplayView
        // further down decide which of them are on.
        var menu = UiKit.Stretch("Menu Group", frame);
        var hud = UiKit.Stretch("HUD Group", frame);
        var pause = UiKit.Stretch("Pause Group", frame);
        var coins = CoinPill(menu, "Coins", 40, 1790);
        demo.CoinsText = coins;
        Label(menu, "Title", 40, 1660, 1000, 110, "MENU DEMO", 76, Ink, FontStyle.Bold);
        Shop(menu, upgrades, demo);
        Controls(menu, demo);
        var play = PlayButton(menu, demo);
        Label(menu, "Keys", 40, 70, 1000, 70, "C +50 coins    K sequence picks    Esc back", 34, Soft, FontStyle.Normal);
        // The panel is a child of the frame, not of the menu group, and no record below lists it.
        // Its own show and hide steps switch it.
        var choice = ChoicePanel(frame, demo);
        var settings = Settings(root, menu);
        _ = play;
        _ = choice;

        // Play: the head-up group (also through the pause).
        var hudCoins = CoinPill(hud, "HUD Coins", 40, 1790);
        demo.HudCoinsText = hudCoins;
        Label(hud, "HUD Title", 40, 1660, 1000, 110, "PLAYING", 76, Ink, FontStyle.Bold);
        demo.HudFactorText = Label(hud, "HUD Factors", 40, 1580, 1000, 70, "", 38, Gold, FontStyle.Bold);
        // The top bar's buttons keep clear of the corner where the desktop shows its haptics indicator.
        var pauseButton = Button(hud, "Pause Button", 690, 1790, 240, 100, "PAUSE", Accent, 40);
        pauseButton.OnClick.Bind(demo.Pause);
        Label(hud, "HUD Keys", 40, 70, 1000, 70, "C +50 coins    Esc pauses", 34, Soft, FontStyle.Normal);

        // The pause panel over the head-up group.
        Card(pause, "Pause Card", 140, 700, 800, 520);
        Label(pause, "Pause Title", 140, 1080, 800, 110, "PAUSED", 76, Ink, FontStyle.Bold);
        Button(pause, "Resume Button", 240, 900, 600, 130, "RESUME", Buy, 52).OnClick.Bind(demo.Resume);
        Button(pause, "Menu Button", 240, 750, 600, 130, "MENU", Accent, 52).OnClick.Bind(demo.GoToMenu);
        Label(pause, "Pause Keys", 140, 610, 800, 70, "Esc: back to the menu", 34, Soft, FontStyle.Normal);

        // The view sits on the canvas root, outside the groups it switches, so turning a group off
        // does not turn the view off with it.
        var view = root.SceneObject.AddComponent<GameplayView>();
        var menuRecord = Record(menu.SceneObject, flow.State<GameStateMenu>());
        // The backdrop is a child of the canvas root, not of the menu group, so it has to be
        // listed here to be switched along with the menu. Otherwise it would go on dimming the
        // world during play.
        menuRecord.GoList.Add(backdrop.SceneObject);
        view.UIObjectsPerStateList.Add(menuRecord);
        view.UIObjectsPerStateList.Add(Record(hud.SceneObject, flow.State<GameStateGameplay>(), flow.State<GameStatePaused>()));
        view.UIObjectsPerStateList.Add(Record(pause.SceneObject, flow.State<GameStatePaused>()));
        // The flow starts outside play, so the play and pause groups begin hidden while the menu
        // and its backdrop stay on.
        hud.SceneObject.SetActive(false);
        pause.SceneObject.SetActive(false);

        // The key handler has an object of its own, so switching the groups does not stop it. It
        // gets the settings view because Esc also closes that panel.
        new SceneObject("Back Key").AddComponent<BackKey>().Settings = settings;
    }

    /// <summary>
    /// Ties one group to the states it is shown in. Passing two states, as for the head-up group,
    /// keeps it on through both; more objects can be added to GoList afterwards.
    /// </summary>
    private static UIObjectPerStateData Record(SceneObject group, params State[] states)
    {
        var record = new UIObjectPerStateData();
        record.StateList.AddRange(states);
        record.GoList.Add(group);
        return record;
    }

    /// <summary>
    /// The inner positions count from the pill's corner: the coin covers x 20 to 90 and the text
    /// 110 to 330 of a 340 wide pill. The text is returned so that the demo controller can write
    /// the amount into it.
    /// </summary>
    private Text CoinPill(RectTransform parent, string name, float x, float y)
    {
        var pill = UiKit.ImageAt(parent, name + " Pill", x, y, 340, 100, _rounded, new Color(0f, 0f, 0f, 0.35f));
        pill.RaycastTarget = false;
        UiKit.ImageAt(pill.RectTransform, "Coin", 20, 15, 70, 70, _circle, Gold).RaycastTarget = false;
        return Label(pill.RectTransform, name, 110, 0, 220, 100, "0", 52, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
    }

    private void Shop(RectTransform menu, UpgradeController upgrades, MenuDemoController demo)
    {
        Card(menu, "Shop Card", 40, 1000, 1000, 640);
        Label(menu, "Shop Title", 80, 1560, 600, 70, "Upgrades", 46, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Label(menu, "Shop Hint", 560, 1560, 440, 70, "highlighted: affordable", 28, Soft, FontStyle.Normal, TextAnchor.MiddleRight);
        var shop = menu.SceneObject.AddComponent<UpgradeView>();
        shop.Controller = upgrades;
        // The rows land at y 1370, 1195 and 1020. At 160 high they keep a gap of 15, and the last
        // one ends 20 above the card's lower edge at 1000. A fourth would fall at 845, outside the
        // card.
        for (int i = 0; i < 3; i++) shop.ItemViewList.Add(Row(menu, i, 1370 - i * 175));
        demo.FactorText = Label(menu, "Factors", 40, 935, 1000, 60, "", 32, Gold, FontStyle.Bold);
    }

    /// <summary>
    /// Creates a row's widgets and hands them to its UpgradeItemView. Icon, title, level and price
    /// start out empty, because their content depends on the upgrade the row stands for.
    /// </summary>
    private UpgradeItemView Row(RectTransform parent, int index, float y)
    {
        // The invariant culture keeps object names the same whatever the machine's language
        // settings.
        string n = (index + 1).ToString(CultureInfo.InvariantCulture);
        var holder = UiKit.CornerRect("Upgrade Row " + n, parent, new Vector2(70, y), new Vector2(940, 160));
        UiKit.ImageAt(holder, "Row Back", 0, 0, 940, 160, _rounded, RowColor).RaycastTarget = false;

        var row = holder.SceneObject.AddComponent<UpgradeItemView>();
        row.IconImage = UiKit.ImageAt(holder, "Icon", 25, 25, 110, 110, null, Ink);
        row.IconImage.RaycastTarget = false;
        row.DisplayTitleText = UiKit.RichLabelAt(holder, "", 44, TextAnchor.MiddleLeft, Ink, 160, 82, 420, 60, "Title");
        row.DisplayTitleText.FontStyle = FontStyle.Bold;
        row.CurrentUpgradeIndexText = UiKit.RichLabelAt(holder, "", 36, TextAnchor.MiddleLeft, Soft, 160, 22, 420, 56, "Level");

        var button = Button(holder, "Buy", 620, 20, 300, 120, "", Buy, 44);
        row.PurchaseButton = button;
        button.OnClick.Bind(row.Purchase);
        var coin = UiKit.ImageAt(Rt(button), "Price Coin", 28, 36, 48, 48, _circle, Gold);
        coin.RaycastTarget = false;
        row.PriceCoinObject = coin.SceneObject;
        row.NextIndexPriceText = UiKit.RichLabelAt(Rt(button), "", 50, TextAnchor.MiddleCenter, Ink, 70, 0, 220, 120, "Price");
        row.NextIndexPriceText.FontStyle = FontStyle.Bold;

        // The highlight: a gold frame round the row and a badge, drawn over it.
        var highlight = UiKit.CornerRect("Highlight", holder, Vector2.Zero, new Vector2(940, 160));
        // Reaches 8 units past the row on all four sides, hence 940 + 16 by 160 + 16.
        UiKit.ImageAt(highlight, "Frame", -8, -8, 956, 176, _frame, Gold).RaycastTarget = false;
        var badge = UiKit.ImageAt(highlight, "New Badge", 800, 135, 120, 50, _rounded, new Color(1f, 0.4f, 0.5f));
        badge.RaycastTarget = false;
        Label(badge.RectTransform, "Badge Label", 0, 0, 120, 50, "NEW", 30, Ink, FontStyle.Bold);
        // Frame and badge share this parent, so switching one object shows or hides both. It
        // starts hidden.
        row.UpgradeRoot = highlight.SceneObject;
        highlight.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// The lower card of the menu: a difficulty dropdown, three sample buttons and the line that
    /// reports the pick. Its button faces are separate images over a transparent button, so the
    /// effects can move or swap a face while the area that takes the press stays put.
    /// </summary>
    private void Controls(RectTransform menu, MenuDemoController demo)
    {
        Card(menu, "Controls Card", 40, 480, 1000, 440);
        Label(menu, "Difficulty Label", 80, 815, 300, 80, "Difficulty", 40, Ink, FontStyle.Normal, TextAnchor.MiddleLeft);
        var dropdown = Dropdown(menu, 400, 815, 580);
        var fill = dropdown.SceneObject.AddComponent<DropdownSetup>();
        fill.Dropdown = dropdown;
        string[] levels = { "Easy", "Normal", "Hard" };
        Color[] tints = { new(0.4f, 0.85f, 0.5f), new(1f, 0.8f, 0.3f), new(0.95f, 0.4f, 0.4f) };
        // Names and tints are paired by index, so both arrays need the same length.
        for (int i = 0; i < levels.Length; i++)
            fill.DropdownDataList.Add(new DropdownData { Text = levels[i], Sprite = Tinted(levels[i], tints[i]) });

        // A toggle, a button whose face sinks while held, a button whose face changes while held.
        var toggle = Button(menu, "Toggle Button", 70, 640, 300, 130, "", new Color(1f, 1f, 1f, 0f), 40);
        var on = Face(Rt(toggle), "Hints On", "HINTS ON", Buy);
        var off = Face(Rt(toggle), "Hints Off", "HINTS OFF", new Color(0.4f, 0.4f, 0.5f));
        // HINTS ON shows first; both faces lie at the same place, so one has to be off.
        off.SetActive(false);
        var switcher = toggle.SceneObject.AddComponent<ButtonToggleController>();
        switcher.EditorReset();
        switcher._activeObject = on;
        switcher._inactiveObject = off;
        switcher.OnSetActiveValue.BindDynamic(demo.HintsChanged);
        ClickSound(toggle);

        var sink = Button(menu, "Press Button", 390, 640, 300, 130, "", new Color(1f, 1f, 1f, 0f), 40);
        UiKit.ImageAt(Rt(sink), "Shade", 0, -14, 300, 130, _rounded, new Color(0.1f, 0.08f, 0.2f)).RaycastTarget = false;
        var face = Face(Rt(sink), "Face", "PRESS", Accent);
        var offset = sink.SceneObject.AddComponent<ButtonPressOffsetEffect>();
        offset._button = sink;
        offset._targetOffsetTransform = (RectTransform)face.Transform;
        // The shade is drawn 14 below the button and the face moves down by the same 14, so a held
        // face covers the shade exactly. Change both numbers together.
        offset._offset = new Vector3(0f, -14f, 0f);
        sink.OnClick.Bind(demo.Pressed);
        ClickSound(sink);

        var swap = Button(menu, "Swap Button", 710, 640, 300, 130, "", new Color(1f, 1f, 1f, 0f), 40);
        var released = Face(Rt(swap), "Released", "HOLD ME", new Color(0.3f, 0.55f, 0.95f));
        var pressed = Face(Rt(swap), "Pressed", "PRESSED!", new Color(1f, 0.55f, 0.25f));
        var swapper = swap.SceneObject.AddComponent<ButtonPressActivateEffect>();
        swapper._pressedObject = pressed;
        swapper._releasedObject = released;
        swap.OnClick.Bind(demo.Pressed);
        ClickSound(swap);

        demo.PickText = Label(menu, "Pick Result", 80, 520, 920, 90, "K: a sequence picks a colour for you", 34, Soft, FontStyle.Normal);
    }

    /// <summary>
    /// The size is fixed at 300 by 130, the size of the buttons that use it. Image hits are off so
    /// that the pointer reaches the button's own image.
    /// </summary>
    private SceneObject Face(RectTransform button, string name, string text, Color color)
    {
        var face = UiKit.ImageAt(button, name, 0, 0, 300, 130, _rounded, color);
        face.RaycastTarget = false;
        Label(face.RectTransform, "Label", 0, 0, 300, 130, text, 40, Color.White, FontStyle.Bold);
        return face.SceneObject;
    }

    /// <summary>
    /// Adds the sound as a further component and leaves the button's OnClick bindings as they are,
    /// so it can be called before or after them.
    /// </summary>
    private static void ClickSound(Button button)
    {
        var sound = button.SceneObject.AddComponent<ButtonClickAudioSingleEffectPitchBridge>();
        sound.EditorReset();
        sound.SFXID = ClickSoundID;
    }

    private Button PlayButton(RectTransform menu, MenuDemoController demo)
    {
        var play = Button(menu, "Play Button", 260, 220, 560, 200, "PLAY", new Color(1f, 0.55f, 0.2f), 90);
        // Scaling works from the pivot, so it moves to the middle; from the corner the pulse would
        // push the button up and to the right. Moving the pivot alone would shift the button, so
        // half its size, 280 by 100, is added to the position. The centre ends at (540, 320).
        Rt(play).Pivot = new Vector2(0.5f, 0.5f);
        Rt(play).AnchoredPosition += new Vector2(280f, 100f);
        var pulse = play.SceneObject.AddComponent<ButtonRepeatableScaleTween>();
        pulse.EditorReset();
        pulse.EndScale = new Vector3(1.08f, 1.08f, 1f);
        pulse.Duration = 0.5f;
        pulse.StartOnEnable = true;
        play.OnClick.Bind(demo.Play);
        ClickSound(play);
        return play;
    }

    /// <summary>
    /// Builds the panel, the steps behind its options and the sequence for K. Running the sequence
    /// executes Ask, which supplies the texts and the step for each option, then waits, then clicks
    /// index 1, whose step calls demo.Picked with 1.
    /// </summary>
    private SetupCanvasController ChoicePanel(RectTransform root, MenuDemoController demo)
    {
        var holder = UiKit.Stretch("Choice Canvas", root);
        // The controller sits on the holder, which stays active, and the steps switch the panel
        // inside it. On the panel itself the controller would be turned off with it.
        var controller = holder.SceneObject.AddComponent<SetupCanvasController>();
        controller._id = ChoiceCanvasID;
        controller._showHideWaitTime = 0.2f;
        var panel = UiKit.ImageAt(holder, "Choice Panel", 140, 560, 800, 620, _rounded, new Color(0.1f, 0.09f, 0.2f, 0.96f));
        Label(panel.RectTransform, "Question", 0, 500, 800, 100, "Pick a colour", 56, Ink, FontStyle.Bold);
        var steps = new SceneObject("Choice Steps").Transform;
        var ask = Step<SetupCanvasEffect>(steps, "Ask");
        ask._canvasID = ChoiceCanvasID;
        // One pass fills the buttons, labels, texts and steps, so index i means the same option in
        // all four lists. The buttons stand at y 340, 190 and 40; a fourth would fall below the
        // panel. Object names count from 1, so "Choice 2" is index 1, Green.
        for (int i = 0; i < ChoiceNames.Length; i++)
        {
            var button = Button(panel.RectTransform, "Choice " + (i + 1).ToString(CultureInfo.InvariantCulture), 100, 340 - i * 150, 600, 125, "",
                ChoiceColors[i], 50);
            var label = UiKit.RichLabelAt(Rt(button), "", 50, TextAnchor.MiddleCenter, Color.White, 0, 0, 600, 125, "Choice Label");
            label.FontStyle = FontStyle.Bold;
            controller._buttonList.Add(button);
            controller._richTextList.Add(label);
            var picked = Step<EventEffect>(steps, "Picked " + ChoiceNames[i]);
            // The number is passed by value when binding, so the step keeps its own index after
            // the loop moves on.
            picked.ExecuteEvent.Bind(demo.Picked, i);
            ask._textList.Add(ChoiceNames[i]);
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData { EffectType = ProxyEffectType.BaseEffect, BaseEffect = picked });
        }

        // The show and hide chains: a registered step each that switches the panel.
        var show = Step<EventEffect>(steps, "Show Choices");
        (show._id, show._register) = ("menu-choice-show", true);
        show.ExecuteEvent.Bind(panel.SceneObject.SetActive, true);
        var hide = Step<EventEffect>(steps, "Hide Choices");
        (hide._id, hide._register) = ("menu-choice-hide", true);
        hide.ExecuteEvent.Bind(panel.SceneObject.SetActive, false);
        var showProxy = Step<ProxyIDEffect>(steps, "Show Proxy");
        // A proxy finds its step by id, so this text has to equal the id registered above; the
        // same goes for the hide pair.
        showProxy._otherEffectID = "menu-choice-show";
        var hideProxy = Step<ProxyIDEffect>(steps, "Hide Proxy");
        hideProxy._otherEffectID = "menu-choice-hide";
        controller._showProxyList.Add(showProxy);
        controller._hideProxyList.Add(hideProxy);
        // The panel starts hidden. The bound SetActive calls still work then, as they act on the
        // object from outside.
        panel.SceneObject.SetActive(false);

        // K: show the panel, wait, then click option 1 ("Green") by a step.
        var sequence = Step<CompositeEffect>(steps, "Pick Sequence");
        sequence._showLog = false;
        sequence._setupInEnable = true;
        var open = Step<EventEffect>(sequence.Transform, "Open Choices");
        open.ExecuteEvent.Bind(ask.Execute);
        var wait = Step<DelayEffect>(sequence.Transform, "Wait");
        // Longer than the controller's show and hide wait of 0.2 seconds, so the panel has time to
        // appear and be seen before the click.
        wait._delay = 1.2f;
        var click = Step<ClickCanvasEffect>(sequence.Transform, "Click Option 1");
        click._canvasID = ChoiceCanvasID;
        click._clickIndex = 1;
        // The order in this list is the order of the sequence: the panel must be opened before the
        // wait, and the wait must come before the click.
        sequence._sequenceEffectList.AddRange(new SequenceEffectBase[] { open, wait, click });
        demo.Sequence = sequence;
        return controller;
    }

    /// <summary>
    /// Gives a step an object of its own under the parent and returns the component for the caller
    /// to fill in. The constraint keeps other component types out.
    /// </summary>
    private static T Step<T>(Transform parent, string name) where T : SequenceEffectBase, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.AddComponent<T>();
    }

    // The settings panel on a canvas of its own above the menu; the top bar stays clickable, so the settings
    // button closes it again.
    private GameplaySettingsView Settings(RectTransform root, RectTransform menu)
    {
        // Ends at x 930 like the pause button, which keeps the upper right corner free here too.
        var button = Button(menu, "Settings Button", 820, 1790, 110, 100, "", new Color(1f, 1f, 1f, 0.12f), 40);
        var closed = UiKit.ImageAt(Rt(button), "Closed Icon", 20, 15, 70, 70, Icon("Cog", Cog), Ink);
        closed.RaycastTarget = false;
        var opened = UiKit.ImageAt(Rt(button), "Opened Icon", 20, 15, 70, 70, Icon("Cross", Cross), Gold);
        opened.RaycastTarget = false;

        // The dimming spans the canvas' width, from its bottom to the frame's top bar (the bar's top edge
        // is 960 above the canvas' centre); the panel is laid out on the frame's 1080x1770 below the bar.
        var cover = UiKit.Node(root, "Settings Canvas");
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = new Vector2(1f, 0.5f);
        cover.OffsetMin = Vector2.Zero;
        // The frame's lower edge is 960 below the canvas' centre, so 1770 up the frame is 810
        // above it. The top bar's widgets start at 1790, 20 clear of the dimming.
        cover.OffsetMax = new Vector2(0f, 1770f - 960f);
        var canvas = cover.SceneObject.AddComponent<Canvas>();
        // A canvas inside another one follows its parent's sorting unless this is set, and the
        // order of 10 would then have no effect.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 10;
        // A nested canvas needs a raycaster of its own, or its buttons and slider would get no
        // pointer events.
        cover.SceneObject.AddComponent<GraphicRaycaster>();
        // Unlike the decorative images, this one keeps taking pointer hits, so the menu under the
        // dimming can't be clicked through it.
        var dim = cover.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.03f, 0.02f, 0.08f, 0.45f);
        var holder = UiKit.Node(cover, "Settings Frame");
        // Hung by its top middle from the cover's top edge, with the frame's width. Its lower left
        // corner thus falls on the frame's, and positions inside it match those of the menu.
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(0.5f, 1f);
        holder.AnchoredPosition = Vector2.Zero;
        holder.SizeDelta = new Vector2(1080f, 1770f);

        // CardColor is slightly see-through, so the alpha is raised to 1 to keep the menu's text
        // from showing behind the settings.
        UiKit.ImageAt(holder, "Settings Card", 90, 170, 900, 790, _rounded, new Color(CardColor.R, CardColor.G, CardColor.B, 1f)).RaycastTarget = false;
        Label(holder, "Settings Title", 130, 860, 600, 80, "Settings", 54, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Label(holder, "Settings Hint", 560, 860, 390, 80, "kept across restarts", 28, Soft, FontStyle.Normal, TextAnchor.MiddleRight);

        var sound = Button(holder, "Sound Button", 130, 690, 820, 130, "", RowColor, 40);
        var soundView = sound.SceneObject.AddComponent<GameplaySettingsVolumeView>();
        soundView.EditorReset();
        (soundView.VolumeImageOn, soundView.VolumeImageOff) = OnOff(Rt(sound));
        soundView.VolumeText = UiKit.RichLabelAt(Rt(sound), "", 46, TextAnchor.MiddleLeft, Ink, 150, 0, 640, 130, "Sound Label");

        var haptics = Button(holder, "Haptics Button", 130, 530, 820, 130, "", RowColor, 40);
        var hapticsView = haptics.SceneObject.AddComponent<GameplaySettingsVibrationView>();
        hapticsView.EditorReset();
        (hapticsView.VibrationImageOn, hapticsView.VibrationImageOff) = OnOff(Rt(haptics));
        hapticsView.VibrationText = UiKit.RichLabelAt(Rt(haptics), "", 46, TextAnchor.MiddleLeft, Ink, 150, 0, 640, 130, "Haptics Label");

        Label(holder, "Volume Label", 130, 360, 220, 100, "Volume", 42, Ink, FontStyle.Normal, TextAnchor.MiddleLeft);
        var slider = Slider(holder, 360, 385, 560);
        slider.SceneObject.AddComponent<VolumeSlider>().EditorReset();

        Label(holder, "Settings Keys", 130, 210, 820, 70, "Esc or the X closes the panel", 32, Soft, FontStyle.Normal);

        // The view sits on the settings button, outside the canvas it opens, and so belongs to the
        // menu group. It is returned for the Esc handler.
        var view = button.SceneObject.AddComponent<GameplaySettingsView>();
        view.SettingsButton = button;
        view.SettingsImageOpened = opened;
        view.SettingsImageClosed = closed;
        view.Canvas = canvas;
        ClickSound(button);
        return view;
    }

    /// <summary>
    /// Both lamps lie at the same place, a filled green disc for on and a grey ring for off. The
    /// settings view that receives them chooses between them.
    /// </summary>
    private (Image On, Image Off) OnOff(RectTransform button)
    {
        var on = UiKit.ImageAt(button, "On", 40, 25, 80, 80, _circle, Buy);
        on.RaycastTarget = false;
        var off = UiKit.ImageAt(button, "Off", 40, 25, 80, 80, _ring, new Color(0.55f, 0.55f, 0.65f));
        off.RaycastTarget = false;
        return (on, off);
    }

    // ---------------------------------------------------------------- small builders

    private static RectTransform Rt(Button button) => (RectTransform)button.Transform;

    private void Card(Transform parent, string name, float x, float y, float w, float h) =>
        UiKit.ImageAt(parent, name, x, y, w, h, _rounded, CardColor).RaycastTarget = false;

    private static Text Label(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        FontStyle style, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        UiKit.LabelAt(parent, name, x, y, w, h, text, size, color, style, anchor);

    /// <summary>
    /// Shares its name with the component type: Button(...) calls this method, while Button as a
    /// type still means the component. Dropdown and Slider below work the same way.
    /// </summary>
    private Button Button(Transform parent, string name, float x, float y, float w, float h, string text, Color color, float size) =>
        UiKit.ButtonAt(parent, name, x, y, w, h, _rounded, text, color, size);

    private Dropdown Dropdown(Transform parent, float x, float y, float w)
    {
        var bg = UiKit.ImageAt(parent, "Difficulty Dropdown", x, y, w, 80, _rounded, new Color(0.9f, 0.92f, 0.98f));
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        var captionImage = UiKit.ImageAt(bg.RectTransform, "Caption Image", 20, 15, 50, 50, null, Color.White);
        captionImage.RaycastTarget = false;
        dd.CaptionImage = captionImage;
        // The caption runs from 90 to w - 70, where the arrow begins; for w = 580 that is 90 to
        // 510.
        var caption = Label(bg.RectTransform, "Caption", 90, 0, w - 160, 80, "", 36, new Color(0.1f, 0.12f, 0.18f), FontStyle.Bold, TextAnchor.MiddleLeft);
        dd.CaptionText = caption;
        Label(bg.RectTransform, "Arrow", w - 70, 0, 50, 80, "v", 32, new Color(0.2f, 0.25f, 0.35f), FontStyle.Bold);

        // With y at -250 and a height of 250, the list's top edge meets the bar's lower edge. The
        // height is three options of 80 plus 10 spare, so another number of options calls for new
        // values here and in the item below.
        var template = UiKit.ImageAt(bg.RectTransform, "Template", 0, -3 * 80 - 10, w, 3 * 80 + 10, _rounded, new Color(0.97f, 0.97f, 1f));
        // The single item is the pattern for the options. It starts at y 165 and ends at 245, 5
        // below the list's top. Its image is transparent and serves as the area that takes the
        // click.
        var item = UiKit.ImageAt(template.RectTransform, "Item", 5, 3 * 80 - 75, w - 10, 80, null, new Color(1f, 1f, 1f, 0f));
        var itemToggle = item.SceneObject.AddComponent<Toggle>();
        itemToggle.TargetGraphic = item;
        var mark = UiKit.ImageAt(item.RectTransform, "Mark", 14, 26, 28, 28, _circle, Accent);
        mark.RaycastTarget = false;
        // The toggle shows this graphic while it is on, which marks the chosen option.
        itemToggle.Graphic = mark;
        var itemImage = UiKit.ImageAt(item.RectTransform, "Item Image", 60, 15, 50, 50, null, Color.White);
        itemImage.RaycastTarget = false;
        var itemLabel = Label(item.RectTransform, "Item Label", 130, 0, w - 150, 80, "", 34, new Color(0.1f, 0.12f, 0.18f), FontStyle.Normal, TextAnchor.MiddleLeft);
        dd.Template = template.RectTransform;
        dd.ItemText = itemLabel;
        dd.ItemImage = itemImage;
        return dd;
    }

    private Slider Slider(Transform parent, float x, float y, float w) =>
        UiKit.SliderAt(parent, "Volume Slider", x, y, w, _rounded, _circle, Accent);

    // ---------------------------------------------------------------- procedural icons

    /// <summary>A 128-pixel icon (white unless tinted) whose coverage at (x, y) in −1..1 the shape gives.</summary>
    private static Sprite Icon(string name, Func<float, float, float> shape, Color? tint = null)
    {
        var color = tint ?? Color.White;
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = name };
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                // Samples the pixel's middle, so the range is even on both sides: pixel 0 gives
                // -0.996 and pixel 127 gives 0.996. A pixel is 2 / 128 = 1 / 64 wide, which is why
                // Band multiplies by 64 to get a one-pixel edge.
                float x = (px + 0.5f) / size * 2f - 1f, y = (py + 0.5f) / size * 2f - 1f;
                // The shape changes just the alpha. Transparent pixels keep the icon's colour, so
                // filtering at the edge does not mix in a dark rim.
                tex.SetPixel(px, py, new Color(color.R, color.G, color.B, Mathx.Clamp01(shape(x, y))));
            }
        // The SetPixel changes reach the drawn texture with Apply. Clamping then keeps the
        // opposite edge from bleeding in at the border.
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    /// <summary>
    /// A distance is at least 0, so the lower limit of -1 has no effect and the result is a filled
    /// disc of radius 0.85. The icon functions below use -1 in the same way.
    /// </summary>
    private static Sprite Tinted(string name, Color color) => Icon(name, (x, y) => Band(MathF.Sqrt(x * x + y * y), -1f, 0.85f), color);

    /// <summary>A white rounded frame <paramref name="thickness"/> pixels wide, sliced so it fits any size.</summary>
    private static Sprite FrameSprite(int size, int radius, int thickness)
    {
        var tex = new Texture2D(size, size) { Name = "Frame" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float outer = RoundedCoverage(x, y, size, radius, 0);
                // Shrinking the radius by the inset keeps both shapes' corner centres together, 22
                // + 0 and 15 + 7, so the line stays 7 wide round the corners. The radius has to be
                // larger than the thickness.
                float inner = RoundedCoverage(x, y, size, radius - thickness, thickness);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, outer * (1f - inner)));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        // The border of 24 takes in the whole corner of 22 plus 2 more, leaving 64 - 48 = 16
        // pixels to stretch. A smaller border would let the curve itself be stretched.
        float b = radius + 2;
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }

    // Coverage of pixel (x, y) by a rounded square inset by <inset> pixels with corner radius <radius>.
    private static float RoundedCoverage(int x, int y, int size, int radius, int inset)
    {
        // lo and hi bound the corner centres; dx and dy are how far the pixel's middle lies
        // outside them, 0 in between. With size 64, radius 22 and no inset they are 22 and 42.
        // Pixel (0, 0) is about 30.4 away and gets 0; pixel (0, 32) is 21.5 away and gets 22 -
        // 21.5 + 0.5 = 1. Twice the inset plus radius must fit in the size.
        float lo = inset + radius, hi = size - inset - radius;
        float dx = MathF.Max(0f, MathF.Max(lo - x - 0.5f, x + 0.5f - hi));
        float dy = MathF.Max(0f, MathF.Max(lo - y - 0.5f, y + 0.5f - hi));
        return Mathx.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
    }

    // Coverage of a value inside (lo, hi) with a soft edge of about one pixel.
    private static float Band(float v, float lo, float hi) => Mathx.Clamp01(MathF.Min(v - lo, hi - v) * 64f);

    private static float Cog(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // The cosine of 8a peaks eight times in a turn, which gives eight teeth reaching 0.92 with
        // gaps at 0.7. The threshold of 0.1 makes a tooth about 21 of its 45 degrees. The inner
        // limit of 0.3 leaves the hole.
        float outer = MathF.Cos(8f * a) > 0.1f ? 0.92f : 0.7f;
        return Band(r, 0.3f, outer);
    }

    private static float Cross(float x, float y)
    {
        // The distance to the nearer diagonal. At (0.5, 0.5) it is 0, inside the stroke; at (0.5,
        // 0) it is about 0.35, beyond the half width of 0.16.
        float d = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) / MathF.Sqrt(2f);
        // Min keeps what lies in both bands. Negating d turns "at least -0.16" into "at most 0.16
        // from the diagonal", and the second band cuts the ends off at a square of 0.75.
        return MathF.Min(Band(-d, -0.16f, 1f), Band(MathF.Max(MathF.Abs(x), MathF.Abs(y)), -1f, 0.75f));
    }

    private static float Chevrons(float x, float y)
    {
        float best = 0f;
        for (int i = 0; i < 2; i++)
        {
            // Shifts the second arrow 0.6 to the right. The tips lie at x = -0.25 and 0.35 for y =
            // 0, and the arms run back to the left as |y| grows, so both point right.
            float cx = x + 0.35f - i * 0.6f;
            float d = MathF.Abs(cx + MathF.Abs(y) * 0.9f - 0.1f);
            // Max joins the two arrows, while min trims one to its stroke and to |y| below 0.7.
            best = MathF.Max(best, MathF.Min(Band(-d, -0.14f, 1f), Band(MathF.Abs(y), -1f, 0.7f)));
        }
        return best;
    }

    private static float Magnet(float x, float y)
    {
        // Measured from (0, -0.1), where the lower half ring meets the legs. On that line r equals
        // |x|, and both parts use the limits 0.35 and 0.8, so they join without a step into a U
        // that opens upwards.
        float r = MathF.Sqrt(x * x + (y + 0.1f) * (y + 0.1f));
        float arc = y < -0.1f ? Band(r, 0.35f, 0.8f) : 0f;
        float legs = y >= -0.1f && y < 0.75f ? Band(MathF.Abs(x), 0.35f, 0.8f) : 0f;
        return MathF.Max(arc, legs);
    }

    /// <summary>
    /// Two crossing bars, each 0.2 to either side and 0.75 long from the centre. Min cuts a bar to
    /// its width and length, and max joins the two.
    /// </summary>
    private static float Plus(float x, float y) =>
        MathF.Max(MathF.Min(Band(MathF.Abs(x), -1f, 0.2f), Band(MathF.Abs(y), -1f, 0.75f)),
            MathF.Min(Band(MathF.Abs(y), -1f, 0.2f), Band(MathF.Abs(x), -1f, 0.75f)));
}
