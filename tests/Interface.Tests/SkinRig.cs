/*
 * Builds a complete small game scene for the skin shop, the reward-choice screen and the
 * reward-progress panel, and offers short text views of its state for assertions. Build creates
 * the data assets, prefs and templates first, then the scene objects, then the optional parts, and
 * finally runs one frame. A test afterwards holds the rig, uses its public fields to reach the
 * services and widgets, and drives the flow with Play and EndLevelAndGoOn. RecordingSkinInfo and
 * SetupOnPostOverListener stand in for game code that reacts to the skin runtime and to state
 * changes, and record what they were asked to do.
 */
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>A skin description of the tests: only its ID.</summary>
public sealed class TestSkin : SkinDataBaseSO
{
}

/// <summary>The tests' skin hook: writes down every skin it is asked to show ("B", or "B (destroy)").</summary>
public sealed class RecordingSkinInfo : SkinInfoBaseMono
{
    /// <summary>
    /// In the order of the calls, including the skin shown at start-up, so tests compare the whole
    /// list and not just its last entry.
    /// </summary>
    public readonly List<string> Worn = new();
    public readonly List<string> Cached = new();

    /// <summary>
    /// Calls that come from a destroy get a suffix, so a test can tell them from an ordinary change
    /// of skin.
    /// </summary>
    public override void SetCurrentSkinDataToScene(SkinDataBaseSO skinData, bool isFromDestroy) =>
        Worn.Add(isFromDestroy ? skinData.ID + " (destroy)" : skinData.ID);

    public override void CacheSkinToSkinDataSO(SkinDataBaseSO sd) => Cached.Add(sd.ID);
}

/// <summary>Listens to the flow's state changes from its creation and, inside the announcement of a change into
/// the post-result state, goes to setup as the advertising flow does in the tutorial: only while the game is
/// still in that state.</summary>
public sealed class SetupOnPostOverListener : Behaviour
{
    /// <summary>
    /// Read once, in Awake. It has to be set before Awake runs; after that, only a direct call of
    /// Subscribe has an effect.
    /// </summary>
    public bool SubscribeInAwake;
    /// <summary>
    /// Counts how often the listener moved the flow, not how often it was called.
    /// </summary>
    public int Acted;

    protected override void Awake()
    {
        if (SubscribeInAwake) Subscribe();
    }

    /// <summary>
    /// Needs a live GameplayManager. The place in the listener order is fixed by the moment of this
    /// call, and a second call would add the handler again.
    /// </summary>
    public void Subscribe() => GameplayManager.Instance!.OnGameStateChanged.AddListener(Handle);

    private void Handle(State? last, State? next)
    {
        // The first test looks at the announced state, the second at the state the game is in now.
        // They differ when an earlier listener has already moved the flow on during the same
        // announcement, and then this one must stay out or the level would be set up twice.
        if (next is not GameStatePostOver || GameLogic.Instance!.CurrentState is not GameStatePostOver) return;
        // Counted before the change, because ChangeState announces a new state and may call this
        // handler again from inside. That inner call has setup as its next state and returns at
        // the check above.
        Acted++;
        GameLogic.Instance.ChangeState<GameStateSetup>();
    }
}

/// <summary>
/// Choices for SkinRig.Build. The defaults give a shop with six skins, the first one owned, no
/// coins, and neither the reward screen nor the progress panel.
/// </summary>
public sealed class SkinRigOptions
{
    /// <summary>
    /// IDs are single characters counted up from 'A', so they remain letters up to 26 skins.
    /// </summary>
    public int Skins = 6;
    public int PerColumn = 2;
    public bool Filler = true;
    public bool OwnedOnly;
    /// <summary>Skin indices owned from the start.</summary>
    public int[] Prepurchased = { 0 };
    /// <summary>
    /// Applies only to skins that are not in Prepurchased; those cost 0.
    /// </summary>
    public int Price = 40;
    /// <summary>
    /// Zero writes no pref, so the currency service then starts from its own default.
    /// </summary>
    public int Coins;
    /// <summary>
    /// A negative value writes no pref. Level 0 is a real saved level, which is why the default is
    /// -1.
    /// </summary>
    public int SavedLevel = -1;
    /// <summary>Adds the reward-choice screen with this many cards.</summary>
    public int RewardCards;
    /// <summary>Adds the reward-progress controller and view.</summary>
    public bool Progress;
    /// <summary>
    /// Runs last in the scene callback, when the optional parts already exist, so it can adjust
    /// them or add further objects before the first frame.
    /// </summary>
    public Action<SkinRig>? More;
}

/// <summary>
/// A scene with the game flow (seven states, the menu first; a plain level for every index), the currency
/// service, the audio service with clips "click", "success" and "fail" on the shop, the skin runtime with a
/// recording hook over skins "A", "B", ... (skin i costs the price, or 0 when owned from the start), and the
/// shop with its grid templates: columns named "Column", buttons named "Skin", a filler named "Soon". Options add
/// the reward-choice screen (cards with a hidden and a revealed image, skip and continue buttons, a HUD object it
/// hides) and the reward-progress panel (controller, then view, in the behaviour list).
/// </summary>
public sealed class SkinRig
{
    /// <summary>
    /// Filled in by Build and its helpers, and usable once Build has returned.
    /// </summary>
    public GameLogic Logic = null!;
    public GameplayManager Manager = null!;
    public LevelManager Levels = null!;
    public CurrencyController Currency = null!;
    public SkinRuntimePurchaseManager Shop = null!;
    public SkinRuntimeManager Runtime = null!;
    public RecordingSkinInfo Info = null!;
    public SkinPurchaseDataManagerSO Purchases = null!;
    public SkinDataManagerSO Descriptions = null!;
    public Canvas ShopCanvas = null!;
    public RectTransform Root = null!;
    public HeadlessFixture F = null!;

    /// <summary>
    /// This group stays null, and Cards empty, unless RewardCards is above zero.
    /// </summary>
    public PostGameplayRewardManager? Rewards;
    public Canvas? RewardCanvas;
    public Button? Skip;
    public Button? Continue;
    public SceneObject? Hud;
    public readonly List<RewardButtonView> Cards = new();

    /// <summary>
    /// This group stays null unless Progress is set. The two default sprites below exist either
    /// way.
    /// </summary>
    public PostGameplayRewardController? Progress;
    public PostGameplayRewardView? ProgressView;
    public Canvas? ProgressCanvas;
    public Image? Bar;
    public Image? Outline;
    public Image? Picture;
    public CanvasGroup? ContinueGroup;
    public RichText? ContinueLabel;
    /// <summary>
    /// Shown while the reward is not yet won. Tests recognise it by reference or by its texture
    /// name.
    /// </summary>
    public readonly Sprite DefaultPicture = Sprite.Create(new Texture2D(2, 2) { Name = "DefaultPicture" });
    public readonly Sprite DefaultOutline = Sprite.Create(new Texture2D(2, 2) { Name = "DefaultOutline" });

    /// <summary>
    /// Index 0 gives "A", index 2 gives "C". Tests undo this by subtracting 'A' from the first
    /// character.
    /// </summary>
    public static string SkinID(int index) => ((char)('A' + index)).ToString();

    /// <summary>
    /// The order matters: prefs and assets have to be in place before the scene starts, since the
    /// services take their saved values and lists from them.
    /// </summary>
    public static SkinRig Build(HeadlessFixture f, SkinRigOptions? options = null)
    {
        var o = options ?? new SkinRigOptions();
        var rig = new SkinRig { F = f };
        rig.Purchases = DataAsset.Create<SkinPurchaseDataManagerSO>("Purchases");
        rig.Descriptions = DataAsset.Create<SkinDataManagerSO>("Descriptions");
        // The purchase list and the description list are filled side by side, so index i and ID
        // SkinID(i) mean the same skin in both.
        for (int i = 0; i < o.Skins; i++)
        {
            // A linear search is enough for the few indices. Entries at or above the number of
            // skins match nothing and are ignored.
            bool pre = Array.IndexOf(o.Prepurchased, i) >= 0;
            rig.Purchases.SkinDataList.Add(new SkinData
            {
                ID = SkinID(i),
                IsPrepurchased = pre,
                Price = pre ? 0 : o.Price,
                PreviewSprite = Sprite.Create(new Texture2D(2, 2) { Name = "Preview " + SkinID(i) }),
            });
            var description = DataAsset.Create<TestSkin>("Skin " + SkinID(i));
            description.ID = SkinID(i);
            rig.Descriptions.SkinDataList.Add(description);
        }
        // Written before the scene is built, so the level manager finds the saved level when it
        // starts.
        if (o.SavedLevel >= 0) f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, o.SavedLevel);
        if (o.Coins != 0) f.Runtime.Prefs.SetInt(CurrencyController.PPKey_Currency, o.Coins);

        // The three templates are made ahead of the scene and outside its callback, each within
        // its own template scope, so they are not ordinary objects of the scene.
        var column = ColumnTemplate(f);
        var button = ButtonTemplate(f);
        var filler = FillerTemplate(f);
        f.BuildScene(_ =>
        {
            // The flow comes first because the parts below attach to its managers: the progress
            // panel adds itself to Manager.GameplayBehaviourList.
            rig.Flow();
            rig.Currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            Audio(rig);

            var skins = new SceneObject("Skins");
            rig.Info = skins.AddComponent<RecordingSkinInfo>();
            rig.Runtime = skins.AddComponent<SkinRuntimeManager>();
            // The runtime gets the recording hook, so each skin it shows ends up in Info.Worn.
            rig.Runtime.SkinInfo = rig.Info;
            rig.Runtime.SkinDataManager = rig.Descriptions;

            var canvasObject = new SceneObject("Shop Canvas", true);
            rig.ShopCanvas = canvasObject.AddComponent<Canvas>();
            rig.Root = (RectTransform)new SceneObject("Root", true).Transform;
            rig.Root.SetParent(canvasObject.Transform, false);
            var shop = new SceneObject("Shop").AddComponent<SkinRuntimePurchaseManager>();
            rig.Shop = shop;
            // The shop works on the same purchase asset that the rig keeps, so Owned and the tests
            // read the live data.
            shop.SkinPurchaseDataManager = rig.Purchases;
            shop.ShowOnlyOwnedSkins = o.OwnedOnly;
            shop.UseComingSoonTemplate = o.Filler;
            shop.SkinCanvas = rig.ShopCanvas;
            shop.RootScrollTransform = rig.Root;
            shop.VerticalGroupTemplate = column;
            shop.VerticalItemCount = o.PerColumn;
            shop.SkinButtonUITemplate = button;
            shop.SkinButtonUIDummyComingSoonTemplate = filler;
            // Three different clip names let Sounds tell a click, a successful purchase and a
            // failed one apart.
            shop.SFXClick = new AudioSFXData { Clip = Clip("click") };
            shop.SFXPurchaseSuccess = new AudioSFXData { Clip = Clip("success") };
            shop.SFXPurchaseFail = new AudioSFXData { Clip = Clip("fail") };

            // The optional parts come after the shop and before More, which may therefore rely on
            // them.
            if (o.RewardCards > 0) rig.RewardScreen(o.RewardCards);
            if (o.Progress) rig.ProgressPanel();
            o.More?.Invoke(rig);
        });
        // One frame lets the new scene start up, so callers get a rig that is already running in
        // the menu.
        f.Step();
        return rig;
    }

    private void Flow()
    {
        var logicObject = new SceneObject("GameLogic");
        Logic = logicObject.AddComponent<GameLogic>();
        // One child object per state type, all registered with the logic. The menu state is also
        // the initial one, so a test has to call Play to enter a level.
        foreach (var t in HudRig.StateTypes)
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var s = (State)child.AddComponent(t);
            Logic.States.Add(s);
            if (t == typeof(GameStateMenu)) Logic.InitialState = s;
        }
        var managers = new SceneObject("Managers");
        Manager = managers.AddComponent<GameplayManager>();
        Levels = managers.AddComponent<LevelManager>();
        // Levels come from a generator and not from a fixed list, so a test can save any level
        // index without preparing content for it.
        Levels.LevelSourceType = LevelSourceType.Generator;
        Levels.LevelGenerator = DataAsset.Create<EveryLevelGenerator>("Levels");
    }

    private static void Audio(SkinRig rig)
    {
        var o = new SceneObject("Audio");
        var music = o.AddComponent<AudioSource>();
        // Neither source may start by itself, or the recorder would hold sounds that no test
        // action caused.
        music.PlayOnAwake = false;
        var effects = o.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var manager = o.AddComponent<AudioManager>();
        manager.AudioSourceMusic = music;
        manager.AudioSourceEffects = effects;
    }

    private void RewardScreen(int cards)
    {
        var canvasObject = new SceneObject("Reward Canvas", true);
        RewardCanvas = canvasObject.AddComponent<Canvas>();
        // The HUD is a separate root object, not a child of the reward canvas, so its active flag
        // shows only what the manager does to it while the screen is open.
        Hud = new SceneObject("HUD", true);
        Rewards = canvasObject.AddComponent<PostGameplayRewardManager>();
        Rewards.RewardChoiceCanvas = RewardCanvas;
        Rewards.ObjectsToDeactivateWhileShownList.Add(Hud);
        Skip = UiButton(canvasObject.Transform, "Skip");
        Continue = UiButton(canvasObject.Transform, "Continue");
        Rewards.SkipButton = Skip;
        Rewards.ContinueButton = Continue;
        for (int i = 0; i < cards; i++)
        {
            var card = new SceneObject("Card " + i, true);
            card.Transform.SetParent(canvasObject.Transform, false);
            var view = card.AddComponent<RewardButtonView>();
            view.Button = card.AddComponent<Button>();
            // Connects the button to the card, so that invoking OnClick in a test takes the same
            // way as a player's click.
            view.Button.OnClick.Bind(view.Click);
            view.HiddenImage = Child(card.Transform, "Back").AddComponent<Image>();
            view.RevealedImage = Child(card.Transform, "Face").AddComponent<Image>();
            // Added to the manager's list and to Cards in the same order, so Cards[i] is the card
            // that reports index i.
            Rewards.RewardButtonsList.Add(view);
            Cards.Add(view);
        }
    }

    private void ProgressPanel()
    {
        var canvasObject = new SceneObject("Progress Canvas", true);
        ProgressCanvas = canvasObject.AddComponent<Canvas>();
        var holder = new SceneObject("Progress");
        // The controller sits on its own object, while the view shares the object of its canvas.
        // The view is given both by reference.
        Progress = holder.AddComponent<PostGameplayRewardController>();
        ProgressView = canvasObject.AddComponent<PostGameplayRewardView>();
        ProgressView.Controller = Progress;
        ProgressView.Canvas = ProgressCanvas;
        Bar = Child(canvasObject.Transform, "Bar").AddComponent<Image>();
        // FillAmount affects the drawn picture only for a filled image.
        Bar.Type = Image.ImageType.Filled;
        Outline = Child(canvasObject.Transform, "Outline").AddComponent<Image>();
        Picture = Child(canvasObject.Transform, "Picture").AddComponent<Image>();
        var continueObject = Child(canvasObject.Transform, "Continue");
        // The group and the label share one object, so the group's alpha hides the label together
        // with the button until the fill is done.
        ContinueGroup = continueObject.AddComponent<CanvasGroup>();
        ContinueLabel = continueObject.AddComponent<RichText>();
        ProgressView.FilledImage = Bar;
        ProgressView.OutlineImage = Outline;
        ProgressView.RewardImage = Picture;
        ProgressView.ContinueButtonCanvasGroup = ContinueGroup;
        ProgressView.ContinueText = ContinueLabel;
        ProgressView.DefaultRewardSprite = DefaultPicture;
        ProgressView.DefaultOutlineSprite = DefaultOutline;
        // With a fill time of one second and a straight curve, the share of the step covered
        // equals the seconds passed: after 0.5 seconds the bar is halfway.
        ProgressView.FillUpdateTime = 1f;
        ProgressView.SliderUpdateCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // The controller goes in ahead of the view, because the view shows the percentage that the
        // controller steps on at a win. Keep this order when adding behaviours.
        Manager.GameplayBehaviourList.Add(Progress);
        Manager.GameplayBehaviourList.Add(ProgressView);
    }

    private static Button UiButton(Transform parent, string name)
    {
        var o = Child(parent, name);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var o = new SceneObject(name, true);
        // Attaches the child without keeping its world position, so it takes its place relative to
        // the parent.
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// The name is what matters: Sounds reports started clips by it.
    /// </summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, 800, 1, 8000);

    private static RectTransform ColumnTemplate(HeadlessFixture f)
    {
        // The scope is closed as soon as the object exists, so objects made afterwards are
        // ordinary ones again.
        using (f.Runtime.BeginTemplateBuild()) return (RectTransform)new SceneObject("Column", true).Transform;
    }

    private static SkinButtonUI ButtonTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject("Skin", true);
            var ui = o.AddComponent<SkinButtonUI>();
            // Displays reads these three roots to tell which state a button shows; exactly one
            // should be active at a time.
            ui.SelectedRoot = Child(o.Transform, "Selected");
            ui.PurchasedRoot = Child(o.Transform, "Purchased");
            ui.UnpurchasedRoot = Child(o.Transform, "Unpurchased");
            ui.PreviewImage = Child(o.Transform, "Preview").AddComponent<Image>();
            // Sits under the unpurchased root, so the price disappears with it once the skin is
            // owned.
            ui.PriceText = Child(ui.UnpurchasedRoot.Transform, "Price").AddComponent<Text>();
            o.AddComponent<Image>();
            ui.PurchaseButton = o.AddComponent<Button>();
            ui.PurchaseButton.OnClick.Bind(ui.Click);
            return ui;
        }
    }

    private static SceneObject FillerTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild()) return new SceneObject("Soon", true);
    }

    // ---------------------------------------------------------------- reading the scene

    public List<SkinButtonUI> Buttons => Shop.SkinButtonUIList;

    /// <summary>The grid as text: columns split by "|", children by " " (a button by its index, the filler as
    /// "F"); with <paramref name="activeOnly"/> inactive children are left out and an inactive column reads "-".</summary>
    public string Grid(bool activeOnly = false)
    {
        // With two buttons per column, three skins and a filler read "0 1|2 F". If button 1 is
        // inactive, the active-only form is "0|2 F".
        var columns = new List<string>();
        foreach (var column in Shop.SkinButtonParentTransformList)
        {
            // An inactive column is marked with "-" and not dropped, so the positions of the
            // columns after it stay the same.
            if (activeOnly && !column.SceneObject.ActiveSelf)
            {
                columns.Add("-");
                continue;
            }
            var children = new List<string>();
            for (int i = 0; i < column.ChildCount; i++)
            {
                var child = column.GetChild(i);
                if (activeOnly && !child.SceneObject.ActiveSelf) continue;
                var ui = child.SceneObject.GetComponent<SkinButtonUI>();
                // A child without a SkinButtonUI counts as the filler, whatever its name.
                children.Add(ui != null ? ui.MyIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "F");
            }
            columns.Add(string.Join(" ", children));
        }
        return string.Join("|", columns);
    }

    /// <summary>Which root each button shows: "S" selected, "P" purchased, "U" unpurchased ("?" for none or several).</summary>
    public string Displays()
    {
        var parts = new List<string>();
        foreach (var b in Buttons)
        {
            bool s = b.SelectedRoot!.ActiveSelf, p = b.PurchasedRoot!.ActiveSelf, u = b.UnpurchasedRoot!.ActiveSelf;
            // The three flags are added up first: a sum of 0 or 2 gives "?", so a button with no
            // root or overlapping roots shows in the text and is not taken for a valid state.
            parts.Add((s ? 1 : 0) + (p ? 1 : 0) + (u ? 1 : 0) != 1 ? "?" : s ? "S" : p ? "P" : "U");
        }
        return string.Join("", parts);
    }

    /// <summary>The owned skins' indices, ascending, joined by " ".</summary>
    public string Owned()
    {
        var owned = new List<int>();
        // Goes by IsOwned, so with skin 0 owned from the start and skin 2 bought the result is "0
        // 2".
        for (int i = 0; i < Purchases.SkinDataList.Count; i++)
            if (Purchases.SkinDataList[i].IsOwned) owned.Add(i);
        return string.Join(" ", owned);
    }

    /// <summary>The clips started so far, in order, joined by " ".</summary>
    public string Sounds()
    {
        var starts = new List<AudioRecord>();
        // Reads the start records only. The audio module must have a recorder; without one this
        // call fails.
        F.Runtime.GetModule<AudioModule>().Recorder!.GetRecords(AudioRecordKind.Start, starts);
        return string.Join(" ", starts.ConvertAll(r => r.ClipName));
    }

    /// <summary>
    /// Call this before the action under test, so that Sounds afterwards lists only what that
    /// action started.
    /// </summary>
    public void ClearSounds() => F.Runtime.GetModule<AudioModule>().Recorder!.ClearRecords();

    public State? Current => Logic.CurrentState;

    /// <summary>From the menu into play at the saved level.</summary>
    public void Play() => Logic.ChangeState<GameStateSetup>();

    /// <summary>Plays the current level, wins or loses it, and enters the post-result state.</summary>
    public void EndLevelAndGoOn(bool won)
    {
        // Lets a test skip its own call to Play. Setup leads on to gameplay within the call, so
        // the result can be given right away without a frame in between.
        if (Current is not GameStateGameplay) Play();
        if (won) Manager.GameWon();
        else Manager.GameOver();
        // Listeners may change the state again during this call. Without a reward screen holding
        // the flow, Current can be gameplay of the next level when the method returns.
        Logic.ChangeState<GameStatePostOver>();
    }
}
