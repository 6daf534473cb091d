/*
 * Follows the blink that ColorRuntimeBridgeLives plays on a material when LivesController loses a
 * life: the danger colour at once, the normal colour at the end. Build sets up the scene, steps
 * one frame so that start code runs, then resets the lives; the tests count frames from there.
 */
using Platform;
using Testing;

namespace Geometry.Tests.ColorThemes;

public class LivesBlinkTests
{
    private static readonly Color Danger = new(1f, 0.1f, 0.1f, 1f);
    private static readonly Color Ok = new(0.2f, 0.8f, 0.3f, 1f);

    private static (LivesController? lives, ColorRuntimeBridgeLives bridge, Material material) Build(HeadlessFixture f, bool withLives = true)
    {
        LivesController? lives = null;
        ColorRuntimeBridgeLives bridge = null!;
        // White is neither of the blink colours, so a material the bridge never touched can be
        // told apart.
        var material = new Material(Shader.Standard) { Color = Color.White };
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Lives");
            if (withLives) lives = o.AddComponent<LivesController>();
            bridge = o.AddComponent<ColorRuntimeBridgeLives>();
            bridge.AddExtraBlinkSet(material, Danger, Ok);
        });
        f.Step();
        lives?.ResetLives();
        return (lives, bridge, material);
    }

    [Fact]
    public void A_second_loss_during_a_blink_restarts_it_so_it_ends_a_blink_length_after_the_second_loss()
    {
        // A fixed 0.05 s per frame turns step counts into times: the checks place the blink's end
        // after 0.2 s and by 0.25 s.
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        var (lives, _, material) = Build(f);
        Assert.Equal(Ok, material.Color); // reset to the end of the blink at start

        lives!.LoseALife();
        Assert.Equal(Danger, material.Color); // the first step runs at once
        f.Step(2); // 0.1 s
        lives.LoseALife();
        f.Step(4); // 0.2 s after the second loss: the first blink would have ended by now
        Assert.Equal(Danger, material.Color);
        f.Step(1); // 0.25 s after the second loss
        Assert.Equal(Ok, material.Color);
    }

    [Fact]
    public void Without_a_lives_service_the_bridge_stays_passive()
    {
        using var f = new HeadlessFixture();
        var (_, bridge, untouched) = Build(f, withLives: false);
        Assert.Equal(Color.White, untouched.Color);
        f.Step(30);
        Assert.Equal(Color.White, untouched.Color);
        Assert.Same(bridge, ColorRuntimeBridgeLives.Instance);
    }

    [Fact]
    public void A_destroyed_bridge_no_longer_listens_to_the_lives_service()
    {
        using var f = new HeadlessFixture();
        var (lives, bridge, material) = Build(f);
        // The count of 1 first shows that the bridge did listen, so the later 0 comes from its
        // removal.
        Assert.Equal(1, lives!.OnLifeLost.GetListenerCount());
        EngineObject.Destroy(bridge);
        f.Step();
        Assert.Equal(0, lives.OnLifeLost.GetListenerCount());
        lives.LoseALife();
        Assert.Equal(Ok, material.Color);
        Assert.Empty(f.Errors);
    }
}
