/*
 * Builds a whole playable scene in code and wires it up; the components it creates carry the game
 * on from there. Build first makes the sprites that the interface methods share through fields,
 * then the world, the services and the skin data, and then calls one method per canvas. Those
 * methods fill in the fields of the shop, reward and control components and bind button clicks to
 * them, so each component has to exist before the method that refers to it runs. The artwork is
 * painted at build time: ShapeSprite asks a coverage function about each pixel, and the small
 * sprite methods supply those functions.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The skin shop and the post-level rewards: a player cube wears one of six colour skins, bought with coins
/// in a shop of two-button columns that ends with a coming-soon filler. C adds 50 coins, S (or the SKINS
/// button) opens the shop, W wins and L loses the level. A won level fills a progress bar toward a picture,
/// and after every second win (from the first) the reward screen deals three face-down cards: the card
/// turned over grants its skin, Continue goes on. Coins, skins and the level are saved. SKIN_SHOP_DEMO=shop
/// or =reward plays it by itself.
/// </summary>
[SceneEntry(9)]
public sealed class SkinShopDemo : SceneBuilder
{
    /// <summary>
    /// Within this class it sets the pace of the progress bar only. The card deal has its own step
    /// of 2 in RewardScreen, so changing the pace of both means editing both.
    /// </summary>
    public const int LevelsPerReward = 2;
    public const float FillTime = 1.2f;

    public override string Name => "skin-shop-demo";
    public override string Description => "Skin shop and post-level rewards: six colour skins for the cube in columns of two with a coming-soon filler, bought with coins and worn; C +50 coins, S shop, W win, L lose; a progress bar fills toward a picture and every second win deals three face-down cards that grant a skin";

    /// <summary>The skins: ID, colour, price; the first is owned from the start.</summary>
    public static readonly (string ID, Color Colour, int Price)[] Skins =
    {
        ("Sky", new Color(0.3f, 0.62f, 1f), 0),
        ("Coral", new Color(1f, 0.45f, 0.4f), 30),
        ("Mint", new Color(0.35f, 0.9f, 0.65f), 50),
        ("Sun", new Color(1f, 0.8f, 0.2f), 80),
        ("Violet", new Color(0.65f, 0.45f, 1f), 120),
        ("Night", new Color(0.2f, 0.22f, 0.3f), 200),
    };

    private static readonly Color Back = new(0.11f, 0.12f, 0.2f);
    private static readonly Color Panel = new(0.17f, 0.19f, 0.3f, 0.97f);
    private static readonly Color Tile = new(0.24f, 0.27f, 0.4f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Soft = new(0.68f, 0.72f, 0.85f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Green = new(0.4f, 0.95f, 0.55f);
    private static readonly Color Accent = new(0.35f, 0.55f, 1f);
    /// <summary>
    /// Black at 62 percent opacity, stretched behind the progress and result cards so the scene
    /// still shows through. The reward screen uses a darker tint of its own.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    /// <summary>
    /// These three stay null until the start of Build. Hud, Shop, the templates, the cards and
    /// Round read them, so none of those may run earlier.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _ring = null!;
    private Sprite _circle = null!;

    /// <summary>
    /// The order of the steps matters: sprites before any interface, skin data before the shop and
    /// the default skin, controls before the panels that bind to them, and the driver's buttons
    /// last because they come out of those panels.
    /// </summary>
    public override void Build(Scene scene)
    {
        // The driver goes first, so its clean start happens before the services load what is saved.
        var driver = SkinShopDemoDriver.IsRequested ? new SceneObject("Demo Driver").AddComponent<SkinShopDemoDriver>() : null;
        // The ring below takes the same 64 and 20 as this sprite, so that the frame around a worn
        // skin follows the rounded corners of the button body.
        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        _ring = RingSprite(64, 20, 7);
        _circle = UiKit.CircleSprite();
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.56f);

        var camera = SceneKit.MainCamera(Back, new Vector3(0f, 2.4f, -7.5f), new Vector3(0f, -0.9f, 0f));
        camera.FieldOfView = 55f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.15f);
        var ground = SceneKit.CheckerGround(new Color(0.3f, 0.34f, 0.46f), new Color(0.25f, 0.28f, 0.39f), new Vector2(10f, 10f), new Vector3(2.4f, 1f, 2.4f));
        // The cube starts in the colour of the first skin, which is also the default skin set
        // further down, so its look agrees with the data before any skin is applied.
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Player", SceneKit.Lit(Skins[0].Colour, "Player"), null,
            new Vector3(0f, 1.15f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        cube.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        cube.AddComponent<SkinShopDemoSpin>();

        var flow = GameFlowKit.Build("SkinShopDemo", camera);
        var services = new SceneObject("Services");
        services.AddComponent<CurrencyController>();
        Audio(services);

        // Two lists describe the same skins: this one holds price and ownership for the shop, the
        // other holds the look that is worn. The shared ID links an entry in one to its partner in
        // the other.
        var purchases = DataAsset.Create<SkinPurchaseDataManagerSO>("SkinShopDemoPurchases");
        var looks = DataAsset.Create<SkinDataManagerSO>("SkinShopDemoLooks");
        for (int i = 0; i < Skins.Length; i++)
        {
            var (id, colour, price) = Skins[i];
            // Only index 0 is owned without buying. Sky therefore gets IsPrepurchased true and
            // price 0, while Coral gets false and 30.
            purchases.SkinDataList.Add(new SkinData { ID = id, IsPrepurchased = i == 0, Price = price, PreviewSprite = PreviewSprite(id, colour) });
            var look = DataAsset.Create<SkinShopDemoColourSkin>("Skin " + id);
            look.ID = id;
            look.Colour = colour;
            looks.SkinDataList.Add(look);
        }
        // Carries the cube's renderer to the skin manager; without the target there would be
        // nothing to colour.
        var info = cube.AddComponent<SkinShopDemoColourSkinInfo>();
        info.Target = cube.GetComponent<MeshRenderer>();
        var skinRuntime = services.AddComponent<SkinRuntimeManager>();
        skinRuntime.SkinInfo = info;
        skinRuntime.SkinDataManager = looks;
        // Must come after the loop, as the list is empty before it. Index 0 is the skin marked as
        // already owned, so the default look never has to be bought.
        skinRuntime.DefaultSkinData = looks.SkinDataList[0];

        UiKit.EventSystem();
        // Created ahead of the canvases because Hud, Shop, ProgressPanel and ResultCard bind
        // clicks to its methods or store labels in its fields.
        var controls = new SceneObject("Skin Shop Demo").AddComponent<SkinShopDemoControls>();
        var (shopButton, hint) = Hud(controls);
        Shop(purchases, controls);
        var (progress, claim) = ProgressPanel(controls);
        // The lookup cannot come back null, because ProgressPanel adds the controller and the view
        // to the same object. Moving either to another object would break this line.
        flow.Add(progress, progress.SceneObject.GetComponent<PostGameplayRewardView>()!);
        ResultCard(controls);
        // The SKINS button and the key hint go in as the objects to switch off while the reward
        // cards are up.
        RewardScreen(shopButton.SceneObject, hint.SceneObject);

        // The driver was created at the very start, when no button existed, so it receives the two
        // it needs only here. In a normal run it is null and nothing is assigned.
        if (driver != null)
        {
            driver.ShopButton = shopButton;
            driver.ClaimButton = claim;
        }
    }

    private static void Audio(SceneObject services)
    {
        // Music and effects get separate sources so that one can be changed or stopped without the
        // other. PlayOnAwake is off on both, so neither starts by itself.
        var music = services.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        var effects = services.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var audio = services.AddComponent<AudioManager>();
        audio.AudioSourceMusic = music;
        audio.AudioSourceEffects = effects;
    }

    // ---------------------------------------------------------------- head-up display

    private (Button Shop, Text Hint) Hud(SkinShopDemoControls controls)
    {
        // Anchors are fractions of the parent with y pointing up: (0, 1) is the top left corner
        // and (0.5, 0) the middle of the bottom edge. Offsets from the top or the right edge are
        // therefore negative.
        var root = (RectTransform)UiKit.Canvas("HUD Canvas").Transform;
        controls.LevelLabel = UiKit.Label("Level", root, new Vector2(0f, 1f), new Vector2(210f, -90f), new Vector2(360f, 90f), "Level 1", 56f, Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);

        var counter = UiKit.Panel("Coin Panel", root, new Vector2(1f, 1f), new Vector2(-200f, -90f), new Vector2(320f, 110f), new Color(0f, 0f, 0f, 0.35f));
        counter.Sprite = _rounded;
        counter.Type = Image.ImageType.Sliced;
        // Decoration only; with RaycastTarget off it does not catch pointer hits.
        counter.RaycastTarget = false;
        var coin = UiKit.Panel("Coin", root, new Vector2(1f, 1f), new Vector2(-300f, -90f), new Vector2(74f, 74f), Gold);
        coin.Sprite = _circle;
        coin.RaycastTarget = false;
        var amount = UiKit.Label("Coins", root, new Vector2(1f, 1f), new Vector2(-160f, -90f), new Vector2(200f, 90f), "0", 64f, Gold,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // Takes over the amount label. The "0" above is only the starting text, and nothing else
        // in this class writes to it.
        var visual = root.SceneObject.AddComponent<CurrencyVisualController>();
        visual.CurrencyAmountText = amount;

        var hint = UiKit.Label("Keys", root, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1040f, 60f),
            "C +50 coins    S shop    W win    L lose", 36f, Soft);
        var shop = UiKit.Button("SKINS", root, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(380f, 110f), "SKINS", Accent);
        Round(shop);
        // The same toggle is bound to the X in the shop panel, so one method both opens and closes
        // the shop.
        shop.OnClick.Bind(controls.ToggleShop);
        return (shop, hint);
    }

    // ---------------------------------------------------------------- shop

    private void Shop(SkinPurchaseDataManagerSO purchases, SkinShopDemoControls controls)
    {
        var canvas = UiKit.Canvas("Shop Canvas", 5);
        var root = (RectTransform)canvas.Transform;
        var panel = UiKit.Panel("Shop Panel", root, new Vector2(0.5f, 0f), new Vector2(0f, 735f), new Vector2(1040f, 880f), Panel);
        panel.Sprite = _rounded;
        panel.Type = Image.ImageType.Sliced;
        UiKit.Label("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 90f), "SKINS", 60f, Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var close = UiKit.Button("Close", panel.Transform, new Vector2(1f, 1f), new Vector2(-75f, -70f), new Vector2(90f, 90f), "X", new Color(0.9f, 0.35f, 0.4f));
        Round(close);
        close.OnClick.Bind(controls.ToggleShop);

        // Four columns of 232 with three gaps of 16 take 976 of these 1000 units. A fifth would
        // need 1224 and overflow the panel, so adding skins may call for narrower columns.
        var columns = UiKit.Rect("Columns", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -45f), new Vector2(1000f, 700f));
        var row = columns.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Size control and expansion are off in both directions, so the group only places the
        // columns and each keeps the size set in ColumnTemplate.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        // The manager gets templates rather than finished buttons: a column, a skin button and a
        // filler. The list of skins in purchases decides what is made from them.
        var shop = new SceneObject("Skin Shop").AddComponent<SkinRuntimePurchaseManager>();
        shop.SkinPurchaseDataManager = purchases;
        shop.SkinCanvas = canvas;
        shop.RootScrollTransform = columns;
        shop.VerticalGroupTemplate = ColumnTemplate();
        // Has to agree with the column height: two buttons of 300 and a gap of 20 take 620 of the
        // 640 available, while three would need 940.
        shop.VerticalItemCount = 2;
        shop.SkinButtonUITemplate = SkinButtonTemplate();
        shop.SkinButtonUIDummyComingSoonTemplate = ComingSoonTemplate();
        // The sounds are synthesised, so no audio files are needed. A chirp rising from 520 to
        // 1560 marks a purchase, and a low square tone at 140 marks a refusal.
        shop.SFXClick = new AudioSFXData { Clip = AudioSynth.Tone("Shop Click", 1200f, 0.05f, Waveform.Triangle, 0.4f) };
        shop.SFXPurchaseSuccess = new AudioSFXData { Clip = AudioSynth.Chirp("Shop Bought", 520f, 1560f, 0.22f, Waveform.Sine, 0.5f) };
        shop.SFXPurchaseFail = new AudioSFXData { Clip = AudioSynth.Tone("Shop Refused", 140f, 0.25f, Waveform.Square, 0.25f) };
    }

    private static RectTransform ColumnTemplate()
    {
        // The template is built completely inside this scope, which closes as the method returns.
        // Anything added to the template belongs inside the braces; the same holds for the two
        // template methods below.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var rt = (RectTransform)new SceneObject("Skin Column", true).Transform;
            rt.SizeDelta = new Vector2(232f, 640f);
            var column = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 20f;
            column.ChildAlignment = TextAnchor.UpperCenter;
            column.ChildControlWidth = false;
            column.ChildControlHeight = false;
            column.ChildForceExpandWidth = false;
            column.ChildForceExpandHeight = false;
            return rt;
        }
    }

    private SkinButtonUI SkinButtonTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            // The body graphic and the button sit on the root object. Below it are the preview and
            // three state groups, which are handed to SkinButtonUI so that it can switch between
            // them.
            var o = new SceneObject("Skin Button", true);
            var rt = (RectTransform)o.Transform;
            rt.SizeDelta = new Vector2(232f, 300f);
            var body = o.AddComponent<Image>();
            body.Sprite = _rounded;
            body.Type = Image.ImageType.Sliced;
            body.Color = Tile;
            var ui = o.AddComponent<SkinButtonUI>();
            var button = o.AddComponent<Button>();
            button.TargetGraphic = body;
            button.OnClick.Bind(ui.Click);
            ui.PurchaseButton = button;

            var center = new Vector2(0.5f, 0.5f);
            ui.PreviewImage = UiKit.Panel("Preview", rt, center, new Vector2(0f, 30f), new Vector2(170f, 170f), Color.White);
            ui.PreviewImage.RaycastTarget = false;

            // The Selected, Purchased and Unpurchased groups all write in the same strip, 108
            // below the centre. Shown together their texts would overlap, so they are
            // alternatives.
            var selected = UiKit.Node(rt, "Selected");
            UiKit.Stretch(selected);
            var frame = UiKit.Stretch("Frame", selected).SceneObject.AddComponent<Image>();
            frame.Sprite = _ring;
            frame.Type = Image.ImageType.Sliced;
            frame.Color = Green;
            frame.RaycastTarget = false;
            UiKit.Label("Worn", selected, center, new Vector2(0f, -108f), new Vector2(220f, 60f), "WORN", 40f, Green, TextAnchor.MiddleCenter, FontStyle.Bold);
            ui.SelectedRoot = selected.SceneObject;

            var purchased = UiKit.Node(rt, "Purchased");
            UiKit.Stretch(purchased);
            UiKit.Label("Owned", purchased, center, new Vector2(0f, -108f), new Vector2(220f, 60f), "OWNED", 38f, Soft, TextAnchor.MiddleCenter, FontStyle.Bold);
            ui.PurchasedRoot = purchased.SceneObject;

            var unpurchased = UiKit.Node(rt, "Unpurchased");
            UiKit.Stretch(unpurchased);
            var coin = UiKit.Panel("Coin", unpurchased, center, new Vector2(-66f, -108f), new Vector2(46f, 46f), Gold);
            coin.Sprite = _circle;
            coin.RaycastTarget = false;
            ui.PriceText = UiKit.Label("Price", unpurchased, center, new Vector2(28f, -108f), new Vector2(120f, 60f), "0", 44f, Color.White,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            ui.PriceTextNonPurchaseableColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            ui.UnpurchasedRoot = unpurchased.SceneObject;
            return ui;
        }
    }

    private SceneObject ComingSoonTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject("Coming Soon", true);
            var rt = (RectTransform)o.Transform;
            // The same 232 by 300 as a skin button, so the filler takes exactly one slot in a
            // column. It has no Button, and its body ignores the pointer.
            rt.SizeDelta = new Vector2(232f, 300f);
            var body = o.AddComponent<Image>();
            body.Sprite = _rounded;
            body.Type = Image.ImageType.Sliced;
            body.Color = new Color(0.2f, 0.22f, 0.32f);
            body.RaycastTarget = false;
            UiKit.Label("Soon", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(220f, 80f), "SOON", 46f, Soft, TextAnchor.MiddleCenter, FontStyle.Bold);
            UiKit.Label("More", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(220f, 50f), "more skins", 30f, Soft);
            return o;
        }
    }

    // ---------------------------------------------------------------- reward progress

    private (PostGameplayRewardController Controller, Button Claim) ProgressPanel(SkinShopDemoControls controls)
    {
        var canvas = UiKit.Canvas("Progress Canvas", 10);
        var root = (RectTransform)canvas.Transform;
        UiKit.Stretch("Dim", root).SceneObject.AddComponent<Image>().Color = Dim;
        var card = UiKit.Panel("Progress Card", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(880f, 900f), Panel);
        card.Sprite = _rounded;
        card.Type = Image.ImageType.Sliced;
        var center = new Vector2(0.5f, 0.5f);
        UiKit.Label("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(800f, 100f), "Level complete!", 64f, Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);

        // The outline is made before the picture so that it lies behind it. At 330 against 250 it
        // leaves a margin of 40 on every side.
        var outline = UiKit.Panel("Outline", card.Transform, center, new Vector2(0f, 90f), new Vector2(330f, 330f), Color.White);
        outline.RaycastTarget = false;
        var picture = UiKit.Panel("Picture", card.Transform, center, new Vector2(0f, 90f), new Vector2(250f, 250f), Color.White);
        picture.RaycastTarget = false;

        UiKit.Label("Caption", card.Transform, center, new Vector2(0f, -150f), new Vector2(800f, 60f), "Next reward", 38f, Soft);
        var barBack = UiKit.Panel("Bar Back", card.Transform, center, new Vector2(0f, -220f), new Vector2(700f, 56f), new Color(0.1f, 0.11f, 0.18f));
        barBack.Sprite = _rounded;
        barBack.Type = Image.ImageType.Sliced;
        barBack.RaycastTarget = false;
        // Lies on the bar back with a rim of 10 at the ends and 8 above and below. It starts
        // empty, and the view drives it as FilledImage.
        var bar = UiKit.Panel("Bar", card.Transform, center, new Vector2(0f, -220f), new Vector2(680f, 40f), Gold);
        bar.Type = Image.ImageType.Filled;
        bar.FillMethod = Image.FillMethodType.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var claim = UiKit.Button("Claim", card.Transform, center, new Vector2(0f, -350f), new Vector2(420f, 120f), "", Accent);
        Round(claim);
        // The standard label is replaced because the view's ContinueText needs the kind of text
        // RichLabel makes. DestroyImmediate removes the old one at once, so the button never holds
        // both.
        var oldLabel = claim.SceneObject.Transform.Find("Label");
        if (oldLabel != null) EngineObject.DestroyImmediate(oldLabel.SceneObject);
        var label = UiKit.RichLabel(claim.Transform, "Claim", 54f, TextAnchor.MiddleCenter, Ink);
        UiKit.Stretch(label.RectTransform);
        label.FontStyle = FontStyle.Bold;
        // A canvas group acts on the button and its label together, so the view can fade or block
        // the pair with one setting.
        var group = claim.SceneObject.AddComponent<CanvasGroup>();

        var holder = new SceneObject("Reward Progress");
        var controller = holder.AddComponent<PostGameplayRewardController>();
        controller.OverrideHasRewardToFalse = false;
        controller.LevelsPerReward = LevelsPerReward;
        // Rewards are listed in the order they are offered. With three entries at two levels each,
        // the list covers six levels.
        controller.RewardList.Add(Reward(StarSprite(Gold, "Star"), RingSprite(96, 48, 10, "Star Ring")));
        controller.RewardList.Add(Reward(HeartSprite(new Color(1f, 0.4f, 0.55f)), RingSprite(96, 48, 10, "Heart Ring")));
        controller.RewardList.Add(Reward(DiamondSprite(new Color(0.4f, 0.9f, 1f)), null));
        // Leads to the same step as Next on the result card, so both ways out of a finished level
        // meet in GoToPostOver. When no rewards are left, ShowWon is called instead.
        controller.OnContinue.Bind(controls.GoToPostOver);
        controller.OnStopNoMoreRewards.Bind(controls.ShowWon);

        var view = holder.AddComponent<PostGameplayRewardView>();
        view.Controller = controller;
        view.Canvas = canvas;
        view.FilledImage = bar;
        view.OutlineImage = outline;
        view.RewardImage = picture;
        view.ContinueButtonCanvasGroup = group;
        view.ContinueText = label;
        view.FillUpdateTime = FillTime;
        view.DefaultRewardSprite = LockedSprite();
        view.DefaultOutlineSprite = RingSprite(96, 48, 6, "Plain Ring");
        // The click goes to the view, not straight to the controls; moving on is left to the
        // controller's OnContinue.
        claim.OnClick.Bind(view.Close);
        return (controller, claim);
    }

    /// <summary>
    /// The outline may be null, as it is for the diamond; the view has a DefaultOutlineSprite of
    /// its own.
    /// </summary>
    private static PostGameplayRewardController.PostGameplayReward Reward(Sprite picture, Sprite? outline) =>
        new() { RewardSprite = picture, OutlineSprite = outline };

    // ---------------------------------------------------------------- result card

    private void ResultCard(SkinShopDemoControls controls)
    {
        var canvas = UiKit.Canvas("Result Canvas", 10);
        var root = (RectTransform)canvas.Transform;
        UiKit.Stretch("Dim", root).SceneObject.AddComponent<Image>().Color = Dim;
        var card = UiKit.Panel("Result Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 520f), Panel);
        card.Sprite = _rounded;
        card.Type = Image.ImageType.Sliced;
        controls.ResultTitle = UiKit.Label("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(760f, 110f), "", 64f, Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var next = UiKit.Button("Next", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(420f, 120f), "Next", Accent);
        Round(next);
        // Relies on UiKit.Button naming its text child "Label". If that name changed, this line
        // would fail with a null reference while the scene is being built.
        controls.ResultButtonLabel = next.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        next.OnClick.Bind(controls.GoToPostOver);
        controls.ResultCanvas = canvas;
        // Starts hidden, with an empty title. The controls keep the canvas, the title and the
        // button label, so they can fill in the text before showing it.
        canvas.Enabled = false;
    }

    // ---------------------------------------------------------------- reward-choice screen

    private void RewardScreen(params SceneObject[] hidden)
    {
        var canvas = UiKit.Canvas("Reward Canvas", 20);
        var root = (RectTransform)canvas.Transform;
        UiKit.Stretch("Dim", root).SceneObject.AddComponent<Image>().Color = new Color(0.04f, 0.05f, 0.1f, 0.86f);
        UiKit.Label("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(1000f, 110f), "Pick a card!", 76f, Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        UiKit.Label("Subtitle", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1000f, 60f), "Each one hides a skin you do not own yet", 36f, Soft);

        var manager = root.SceneObject.AddComponent<PostGameplayRewardManager>();
        manager.RewardChoiceCanvas = canvas;
        // Level indices count from zero. Starting at 0 with a step of 2 gives 0, 2, 4, which are
        // the first, third and fifth levels won.
        manager.FirstLevelIndexToWin = 0;
        manager.EachXLevelsWon = 2;
        manager.ObjectsToDeactivateWhileShownList.AddRange(hidden);
        var back = CardBackSprite();
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -330, 0 and 330. With cards 290 wide that leaves gaps of 40 and
            // a row of 950 in all.
            var rt = UiKit.Rect("Card " + i, root, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 20f), new Vector2(290f, 400f));
            var body = rt.SceneObject.AddComponent<Image>();
            body.Sprite = _rounded;
            body.Type = Image.ImageType.Sliced;
            body.Color = new Color(0.93f, 0.94f, 1f);
            var view = rt.SceneObject.AddComponent<RewardButtonView>();
            view.Button = rt.SceneObject.AddComponent<Button>();
            view.Button.TargetGraphic = body;
            // The chosen card stays bright once every card is locked.
            view.Button.Transition = SelectionTransition.None;
            view.Button.OnClick.Bind(view.Click);
            // The back is made before the face, so the face is drawn above it. The second Stretch
            // insets the back by 14, leaving a pale rim of the card body.
            var hiddenImage = UiKit.Stretch("Back", rt).SceneObject.AddComponent<Image>();
            UiKit.Stretch(hiddenImage.RectTransform, 14f);
            hiddenImage.Sprite = back;
            hiddenImage.RaycastTarget = false;
            view.HiddenImage = hiddenImage;
            var face = UiKit.Panel("Face", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f), Color.White);
            face.RaycastTarget = false;
            view.RevealedImage = face;
            manager.RewardButtonsList.Add(view);
        }
        var skip = UiKit.Button("Skip", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(420f, 110f), "No thanks", new Color(0.35f, 0.37f, 0.5f));
        Round(skip);
        // Has the same place and size as the skip button, so the two are alternatives; the manager
        // holds both and can swap them.
        var go = UiKit.Button("Continue", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(420f, 110f), "Continue", new Color(0.3f, 0.75f, 0.45f));
        Round(go);
        manager.SkipButton = skip;
        manager.ContinueButton = go;
    }

    // ---------------------------------------------------------------- sprites

    private void Round(Button button)
    {
        // A button whose target graphic is not an Image is left as it is. Slicing keeps the
        // corners from distorting at any button size.
        if (button.TargetGraphic is Image image)
        {
            image.Sprite = _rounded;
            image.Type = Image.ImageType.Sliced;
        }
    }

    /// <summary>
    /// A result outside 0..1 is allowed, since ShapeSprite clamps it. A shape can therefore return
    /// its distance to the edge times a steep factor, which gives a narrow soft rim instead of
    /// jagged pixels.
    /// </summary>
    private delegate float Coverage(float x, float y);

    /// <summary>A square texture of <paramref name="size"/> pixels: the colour where the shape covers it (coverage
    /// in 0..1 at each pixel centre, in coordinates −1..1), transparent elsewhere.</summary>
    private static Sprite ShapeSprite(string name, int size, Color colour, Coverage shape, Vector4 border = default)
    {
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The added half samples pixel centres and keeps the image symmetric: at size 64
                // the first column gives -0.984 and the last 0.984.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float a = Mathx.Clamp01(shape(u, v));
                // The colour is kept even where alpha is 0, so filtering at the rim blends towards
                // the same hue and leaves no dark fringe.
                tex.SetPixel(x, y, new Color(colour.R, colour.G, colour.B, colour.A * a));
            }
        tex.Apply();
        // Without clamping, filtering at the border would pick up pixels from the opposite side.
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, border);
    }

    /// <summary>A rounded-square frame of <paramref name="thickness"/> pixels, sliced.</summary>
    private static Sprite RingSprite(int size, int radius, int thickness, string name = "Ring")
    {
        float half = size * 0.5f;
        return ShapeSprite(name, size, Color.White, (u, v) =>
        {
            // Taking absolute values folds the four quadrants into one, so only one corner has to
            // be worked out, in pixels from the centre.
            float px = MathF.Abs(u) * half, py = MathF.Abs(v) * half;
            float dx = MathF.Max(0f, px - (half - radius)), dy = MathF.Max(0f, py - (half - radius));
            float d = MathF.Sqrt(dx * dx + dy * dy); // distance past the inner square, 0..radius at the edge
            float outer = radius - d + 0.5f;
            // Both edges fade over one pixel. With radius 20 and thickness 7 the inner curve goes
            // from 0 at distance 12.5 to full at 13.5.
            float inner = d - (radius - thickness) + 0.5f;
            // Along the straight sides the inner edge is a line, not an arc. At size 64 a pixel
            // 24.5 from the centre gets 0 and one at 25.5 gets 1. When the radius is half the
            // size, as with 96 and 48, these cases never apply and the ring is a circle.
            if (px < half - radius && py < half - radius) inner = MathF.Max(px, py) - (half - thickness) + 0.5f;
            else if (px < half - radius) inner = py - (half - thickness) + 0.5f;
            else if (py < half - radius) inner = px - (half - thickness) + 0.5f;
            // The smaller value keeps only pixels inside the outer edge and outside the inner one.
            // The border of radius + 2 keeps the corners whole: 22 on each side of a 64 pixel
            // sprite leaves 20 to stretch.
            return MathF.Min(Mathx.Clamp01(outer), Mathx.Clamp01(inner));
        }, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    }

    /// <summary>A skin's preview: a cube seen from the front corner, in the skin's colour.</summary>
    private static Sprite PreviewSprite(string id, Color colour)
    {
        var top = Color.Lerp(colour, Color.White, 0.35f);
        var side = Color.Lerp(colour, Color.Black, 0.3f);
        const int size = 96;
        var tex = new Texture2D(size, size) { Name = "Preview " + id };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // Three rhombi of an isometric cube: the top above the centre, the left and right faces below.
                float au = MathF.Abs(u);
                // Pixels outside the cube stay transparent. The outline runs from -0.85 to 0.8 on
                // the centre line and narrows to -0.45 to 0.4 at the sides, where |u| is 0.8.
                var c = new Color(0f, 0f, 0f, 0f);
                if (au <= 0.8f && v <= 0.4f + 0.5f * (0.8f - au) && v >= -0.85f + 0.5f * au)
                    c = v > 0.4f - 0.5f * au ? top : u < 0f ? colour : side;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    /// <summary>A five-pointed star, points at 0.9 and valleys at 0.4 of the half size.</summary>
    private static Sprite StarSprite(Color colour, string name) => ShapeSprite(name, 128, colour, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float sector = 2f * MathF.PI / 5f;
        float a = MathF.Atan2(u, v) + MathF.PI; // measured from the bottom, so a point sits at the top
        float m = a - MathF.Floor(a / sector) * sector;
        float toPoint = MathF.Abs(m - sector * 0.5f) / (sector * 0.5f); // 1 at a point, 0 in a valley
        // The radius is 0.9 in the middle of a sector and 0.4 at its borders. Straight up, a is
        // 180 degrees and m is 36, so toPoint is 0 and edge 0.9; straight down, m is 0, toPoint 1
        // and edge 0.4.
        float edge = 0.4f + 0.5f * (1f - toPoint);
        // The factor 60 turns the distance into a rim about one pixel wide, since a pixel of a 128
        // texture spans 1/64.
        return (edge - r) * 60f;
    });

    private static Sprite HeartSprite(Color colour) => ShapeSprite("Heart", 128, colour, (u, v) =>
    {
        // Scaling by 1.25 shrinks the curve to fit the texture, and the 0.25 moves it down to
        // balance it there.
        float x = u * 1.25f, y = v * 1.25f + 0.25f;
        // The heart curve is negative inside, hence the minus sign on return. At the centre f is
        // about -0.82, which gives 24.7 and clamps to 1. The base can be negative, so the exponent
        // must stay a whole number or Pow returns NaN.
        float f = MathF.Pow(x * x + y * y - 1f, 3f) - x * x * y * y * y;
        return -f * 30f;
    });

    /// <summary>
    /// The tips lie at 0.85 vertically and about 0.71 horizontally, because u is weighted by 1.2.
    /// </summary>
    private static Sprite DiamondSprite(Color colour) => ShapeSprite("Diamond", 128, colour, (u, v) => (0.85f - MathF.Abs(u) * 1.2f - MathF.Abs(v)) * 40f);

    /// <summary>The picture of a reward not won yet: a dark box with a lid.</summary>
    private static Sprite LockedSprite() => ShapeSprite("Locked", 128, new Color(0.42f, 0.45f, 0.6f), (u, v) =>
    {
        bool box = MathF.Abs(u) < 0.62f && v > -0.7f && v < 0.25f;
        bool lid = MathF.Abs(u) < 0.72f && v > 0.3f && v < 0.5f;
        bool ribbon = MathF.Abs(u) < 0.09f && v > -0.7f && v < 0.5f;
        // The ribbon only thins the box and lid to 0.55. It also crosses the gap between them,
        // from 0.25 to 0.3, but that stays clear because box and lid are tested first.
        return box || lid ? (ribbon ? 0.55f : 1f) : 0f;
    });

    /// <summary>The back of a reward card: diagonal stripes with a bright diamond in the middle.</summary>
    private static Sprite CardBackSprite() => ShapeSprite("Card Back", 128, new Color(0.3f, 0.45f, 0.95f), (u, v) =>
    {
        // Stripes alternate between coverage 1 and 0.5, repeating about every 0.45 of u + v. Only
        // alpha varies, so the pale card body shows through most in the middle diamond, at 0.35,
        // and makes it look bright.
        float stripe = 0.75f + 0.25f * MathF.Sign(MathF.Sin((u + v) * 14f));
        return MathF.Abs(u) + MathF.Abs(v) < 0.35f ? 0.35f : stripe;
    });
}
