/*
 * Plays the skin shop demo scene in a headless runtime by key presses and clicks, then reads back
 * the game state, coins, skins and labels. A test gets its own fixture from Open and disposes it
 * at the end. Input and steps alternate, because results are read only after frames have run. The
 * helper properties look their objects up again on every read, so they need an open scene. Both
 * tests are one long story, in which a block starts from the coins, skin and level the block
 * before left.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the skin shop demo headless: buying and wearing skins, then the rewards after won levels.</summary>
public class SkinShopDemoTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it. Three frames run after the load, so the
    /// scene has been stepped before anything in it is looked up.
    /// </summary>
    private static HeadlessFixture Open()
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("skin-shop-demo");
        f.Step(3);
        return f;
    }

    /// <summary>
    /// The cast needs a target with a RectTransform, since the click goes to the centre of its
    /// rectangle and not to the object itself. The three frames let the click take effect before
    /// the caller asserts.
    /// </summary>
    private static void Click(HeadlessFixture f, Component target)
    {
        f.Click(SkinShopDemoDriver.Centre((RectTransform)target.Transform));
        f.Step(3);
    }

    /// <summary>
    /// The name must match an object in the scene; a miss ends in a null reference here and not in
    /// a click that does nothing.
    /// </summary>
    private static void Click(HeadlessFixture f, string name) => Click(f, SceneObject.Find(name)!.Transform);

    private static SkinRuntimePurchaseManager Shop => SkinRuntimePurchaseManager.Instance!;
    private static PostGameplayRewardManager Rewards => EngineObject.FindObjectOfType<PostGameplayRewardManager>()!;
    private static Color CubeColour => EngineObject.FindObjectOfType<SkinShopDemoColourSkinInfo>()!.CurrentColour;
    private static State? Current => GameLogic.Instance!.CurrentState;

    private static Canvas CanvasOf(string name) => SceneObject.Find(name)!.GetComponent<Canvas>()!;

    [Fact]
    public void Coins_buy_a_skin_the_cube_wears_and_too_few_coins_buy_nothing()
    {
        using var f = Open();
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal(SkinShopDemo.Skins[0].Colour, CubeColour);
        f.Press(KeyCode.C);
        f.Step(2);
        f.Press(KeyCode.C);
        f.Step(2);
        // The two presses together leave 100 coins, which the rest of the story counts on: skin 2
        // takes 50, and the 50 left cannot pay the 120 of skin 4.
        Assert.Equal(100, CurrencyController.Instance!.CurrentCurrency);
        Assert.Equal("100", SceneObject.Find("Coins")!.GetComponent<Text>()!.Text);

        Click(f, "SKINS");
        Assert.True(Shop.SkinCanvas!.Enabled);
        Assert.Equal(4, Shop.SkinButtonParentTransformList.Count);
        Assert.Equal(new[] { 2, 2, 2, 1 }, Shop.SkinButtonParentTransformList.ConvertAll(c => c.ChildCount));

        Click(f, Shop.SkinButtonUIList[2]);
        Assert.Equal(50, CurrencyController.Instance.CurrentCurrency);
        Assert.Equal(2, Shop.SelectedIndex);
        Assert.Equal(SkinShopDemo.Skins[2].Colour, CubeColour);
        // Only the bought index is saved; skin 0, owned from the start, is not in the string.
        Assert.Equal("2", f.Runtime.Prefs.GetString(SkinRuntimePurchaseManager.PPKeyPurchasedIndices, ""));

        Click(f, Shop.SkinButtonUIList[4]); // 120: too dear
        Assert.Equal(50, CurrencyController.Instance.CurrentCurrency);
        Assert.Equal(2, Shop.SelectedIndex);
        Click(f, Shop.SkinButtonUIList[0]); // owned from the start: worn again
        Assert.Equal(SkinShopDemo.Skins[0].Colour, CubeColour);

        f.Press(KeyCode.S);
        f.Step(2);
        Assert.False(Shop.SkinCanvas.Enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Won_levels_fill_the_progress_and_every_second_win_deals_cards_that_grant_a_skin()
    {
        using var f = Open();
        // Held as a reference, so the hidden and the shown state below are read from the same
        // object.
        var shopButton = SceneObject.Find("SKINS")!;
        f.Press(KeyCode.W);
        f.Step(2);
        Assert.IsType<GameStateLevelWon>(Current);
        Assert.True(CanvasOf("Progress Canvas").Enabled);
        // A tenth of a second more than the fill time, so the bar has stopped moving. One win
        // fills half of it.
        f.StepSeconds(SkinShopDemo.FillTime + 0.1f);
        Assert.Equal(0.5f, SceneObject.Find("Bar")!.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal("Claim", SceneObject.Find("Claim")!.GetComponentInChildren<RichText>()!.Text);

        Click(f, "Claim");
        Assert.IsType<GameStatePostOver>(Current);
        Assert.True(Rewards.IsShown);
        Assert.False(shopButton.ActiveSelf);
        Assert.Equal(3, Rewards.AwardIDList.Count);

        Click(f, Rewards.RewardButtonsList[1]);
        // The ID list runs parallel to the buttons: entry 1 is the skin behind card 1.
        string granted = Rewards.AwardIDList[1];
        Assert.True(Shop.SkinPurchaseDataManager!.GetSkinDataForID(granted)!.IsPurchased);
        Assert.True(Rewards.RewardButtonsList[1].RevealedImage!.Enabled);
        Click(f, Rewards.ContinueButton!);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.False(Rewards.IsShown);
        // The level index counts from zero, so index 1 is shown as Level 2.
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        Assert.True(shopButton.ActiveSelf);
        Assert.Equal("Level 2", SceneObject.Find("Level")!.GetComponent<Text>()!.Text);

        // The second win fills the bar and shows the first picture; no cards after level index 1.
        f.Press(KeyCode.W);
        f.Step(2);
        f.StepSeconds(SkinShopDemo.FillTime + 0.1f);
        Assert.Equal("Star", SceneObject.Find("Picture")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Collect", SceneObject.Find("Claim")!.GetComponentInChildren<RichText>()!.Text);
        // The object is still named Claim although its label now reads Collect, and this time the
        // click leads straight back to play.
        Click(f, "Claim");
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal(2, LevelManager.Instance.CurrentLevelIndex);

        // A loss shows the result card and plays the same level again.
        f.Press(KeyCode.L);
        f.Step(2);
        Assert.True(CanvasOf("Result Canvas").Enabled);
        Click(f, "Next");
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal(2, LevelManager.Instance.CurrentLevelIndex);
        Assert.False(CanvasOf("Result Canvas").Enabled);
        Assert.Empty(f.Errors);
    }
}
