/*
 * Loads the keepers-samplers scene headless and checks its small exhibits: name tags over boxes,
 * spawned pegs and chips, a shoved crate and lamp, captions, cards, a tick counter and a draggable
 * puck. Load returns a fixture one frame into the scene, and each test then drives it by key taps,
 * by plain stepping or by the autoplay component. Objects are found by name, so renaming one in
 * the scene breaks the tests that look for it.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class KeepersSamplersSceneTests
{
    private static HeadlessFixture Load()
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("keepers-samplers");
        f.Step();
        return f;
    }

    /// <summary>
    /// The named object must exist and be active enough for Find to return it; otherwise the test
    /// ends in a null reference, not in a count of 0.
    /// </summary>
    private static int Children(string name) => SceneObject.Find(name)!.Transform.ChildCount;

    [Fact]
    public void Tags_ride_over_the_boxes_and_the_spawn_keys_fill_and_empty_the_ring_and_sphere()
    {
        using var f = Load();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        Assert.Equal(19, Children("Pegs"));
        Assert.Equal(10, Children("Chips"));

        f.Step(30);
        var camera = Camera.Main!;
        foreach (var name in new[] { "Ada", "Bo", "Cyd" })
        {
            var anchor = SceneObject.Find("Box " + name)!.Transform.Find("Tag Anchor")!;
            var tag = SceneObject.Find("Tag " + name)!.Transform;
            // The tags are placed in screen pixels, so the box's anchor is projected through the
            // camera before the two are compared, with half a pixel of tolerance.
            var expected = camera.WorldToScreenPoint(anchor.Position);
            Assert.True(new Vector2(expected.X - tag.Position.X, expected.Y - tag.Position.Y).Length() < 0.5f, name + "'s tag is off its box");
        }

        f.Input().Press(KeyCode.LeftShift).Tap(KeyCode.S, 1);
        f.Step(3);
        // One tap of S with shift held adds a second full set to each: 19 + 19 pegs and 10 + 10
        // chips.
        Assert.Equal(38, Children("Pegs"));
        Assert.Equal(20, Children("Chips"));
        f.Input().Tap(KeyCode.D);
        f.Step(3);
        Assert.Equal(0, Children("Pegs"));
        Assert.Equal(0, Children("Chips"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Shoves_throw_the_crate_but_never_lift_the_pinned_lamp()
    {
        using var f = Load();
        var lamp = SceneObject.Find("Lamp")!.Transform;
        var crate = SceneObject.Find("Free Crate")!.Transform;
        // These keep the largest value over the whole run, since a lift or a throw that is over by
        // the last frame would otherwise go unseen.
        float crateTop = 0f, lampTop = 0f, lampSlide = 0f;
        for (int i = 0; i < 300; i++)
        {
            f.Step();
            crateTop = MathF.Max(crateTop, crate.Position.Y - KeepersSamplersScene.CrateHome.Y);
            lampTop = MathF.Max(lampTop, MathF.Abs(lamp.Position.Y));
            lampSlide = MathF.Max(lampSlide, MathF.Abs(lamp.LocalPosition.X));
            Assert.True(Mathx.Approximately(Quaternion.Identity, lamp.LocalRotation), "the lamp tipped over");
        }
        Assert.True(crateTop > 0.5f, "the crate never flew");
        Assert.Equal(0f, lampTop);
        Assert.Equal(0.65f, lampSlide, 3); // slid to the end of its track and held there
    }

    [Fact]
    public void The_world_captions_stand_wholly_above_the_ground()
    {
        using var f = Load();
        var labels = EngineObject.FindObjectsOfType<TextLabel3D>();
        // Without this, a scene with no captions would pass, as the loop below would check
        // nothing.
        Assert.NotEmpty(labels);
        // A label is centred on its position, one line high; below the ground its letters' feet would hide.
        foreach (var label in labels)
            Assert.True(label.Transform.Position.Y - label.FontSize * 0.5f >= 0f,
                $"\"{label.Text}\" reaches {label.Transform.Position.Y - label.FontSize * 0.5f:0.00} under the ground");
    }

    [Fact]
    public void The_script_hides_a_card_rolls_the_ball_over_two_ticks_and_drags_the_puck()
    {
        using var f = Load();
        new SceneObject("Autoplay").AddComponent<KeepersSamplersAutoplay>();
        f.Step(200);

        var row = SceneObject.Find("Cards")!.Transform;
        var cards = new List<float>();
        for (int i = 1; i <= KeepersSamplersScene.CardCount; i++)
        {
            var card = row.Find("Card " + i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.SceneObject;
            Assert.Equal(i != 2, card.ActiveSelf);
            if (card.ActiveSelf) cards.Add(MathF.Round(card.Transform.LocalPosition.X, 3));
        }
        // Card 2 is hidden and the other four close the gap. They stand 0.85 apart and centred on
        // 0, so the first is at -1.5 x 0.85 = -1.275.
        Assert.Equal(new[] { -1.275f, -0.425f, 0.425f, 1.275f }, cards);

        var counter = EngineObject.FindObjectOfType<KeepersTickCounter>()!;
        Assert.Equal(2, counter.Count);
        Assert.Equal("Ticks: 2 (per 2 units)", counter.Label!.Text);
        var marker = SceneObject.Find("Rail Marker")!.Transform;
        var ball = SceneObject.Find("Ball")!.Transform;
        Assert.Equal(ball.Position.Z, marker.Position.Z, 3);

        var puck = SceneObject.Find("Puck")!.Transform.Position - KeepersSamplersScene.PuckCentre;
        // The drag is 120 pixels across and 60 up. Both are divided by the screen's width, so a
        // pixel is worth the same distance on either axis; at a width of 600 the puck would move
        // 0.6 and 0.3.
        Assert.Equal(120f / Screen.Width * 3f, puck.X, 2);
        Assert.Equal(60f / Screen.Width * 3f, puck.Z, 2);
        Assert.Empty(f.Errors);
    }
}
