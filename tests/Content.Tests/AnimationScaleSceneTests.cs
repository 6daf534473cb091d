using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class AnimationScaleSceneTests
{
    [Fact]
    public void TheScriptedPlayDrivesEveryAnimationAndScaleEffect()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("animation-scale");
        f.Step();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        var demo = EngineObject.FindObjectOfType<AnimationScaleDemo>()!;
        new SceneObject("Autoplay").AddComponent<AnimationScaleAutoplay>().Demo = demo;
        var hero = EngineObject.FindObjectOfType<SimpleAnimationController>()!.Animator!;
        var dancers = EngineObject.FindObjectOfType<SetAnimatorsInWave>()!.AnimatorList;
        var flipbook = EngineObject.FindObjectOfType<SpriteRendererFrameAnimationController>()!;
        var laser = EngineObject.FindObjectOfType<LineRendererRaycastWorld>()!;
        var beam = EngineObject.FindObjectOfType<ScaleObjectRaycastWorld>()!.ScaleTransform!;
        var cubes = demo.Wave!.TargetTransforms;
        var rest = cubes.Select(c => c.Position).ToArray();
        var holder = SceneObject.Find("Camera Rig")!.Transform;
        var holderRest = holder.Position;

        // The laser and the beam start on the nearer pillar; the dancers are a quarter of their dance apart.
        f.Step(14);
        float firstHit = laser.LR!.GetPosition(1).Z;
        Assert.InRange(firstHit, 0.5f, 6f);
        Assert.Equal(firstHit, beam.LocalScale.Z, 3);
        for (int i = 0; i < 3; i++)
        {
            float gap = dancers[i].GetCurrentAnimatorStateInfo(0).NormalizedTime - dancers[i + 1].GetCurrentAnimatorStateInfo(0).NormalizedTime;
            Assert.Equal(0.25f, gap, 3);
        }
        int frame = flipbook.CurrentFrameIndex;

        // The Move button moved the hero; the right arrow turned the turret onto the other pillar.
        f.Step(66);
        Assert.True(hero.GetCurrentAnimatorStateInfo(0).IsName("Move"));
        Assert.NotEqual(frame, flipbook.CurrentFrameIndex);
        float secondHit = laser.LR.GetPosition(1).Z;
        Assert.InRange(secondHit, 0.5f, 6f);
        Assert.NotEqual(firstHit, secondHit, 2);

        // Mid-wave, the spill dragged to about half its bed, the gem popping.
        f.Step(155);
        Assert.Contains(cubes, c => c.Position.Y > rest[0].Y + 0.1f);
        Assert.InRange(demo.Spill!.Coverage, 0.3f, 0.8f);
        Assert.False(demo.Spill.IsCovered);
        Assert.NotEqual(new Vector3(0.55f), demo.Pop!.Transform.LocalScale);

        // The wave has passed and put every cube back; the gem settled; the camera flies.
        f.Step(90);
        for (int i = 0; i < cubes.Count; i++) Assert.Equal(rest[i], cubes[i].Position);
        Assert.Equal(new Vector3(0.55f), demo.Pop.Transform.LocalScale);
        Assert.Equal("Camera timeline: playing", demo.CameraLabel!.Text);
        Assert.NotEqual(holderRest, holder.Position);

        // Back at rest after the flight; the spill covers its bed and the badge grows in.
        f.Step(400);
        Assert.StartsWith("Camera timeline: stopped", demo.CameraLabel.Text);
        Assert.True(Vector3.Distance(holderRest, holder.Position) < 1e-3f);
        Assert.True(demo.Spill.IsCovered);
        Assert.Equal("Spill: the whole bed is covered", demo.SpillLabel!.Text);
        Assert.Equal(demo.Spill.BadgeScale, demo.Spill.Badge!.Transform.LocalScale);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheHeroButtonsPlayTheirStates()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("animation-scale");
        f.Step(3);
        var hero = EngineObject.FindObjectOfType<SimpleAnimationController>()!.Animator!;
        foreach (var name in new[] { "Die", "Victory", "Idle" })
        {
            var rt = (RectTransform)SceneObject.Find(name + " Button")!.Transform;
            rt.GetWorldCorners(out var bl, out _, out var tr, out _);
            f.Click(new Vector2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f));
            f.Step(3);
            Assert.True(hero.GetCurrentAnimatorStateInfo(0).IsName(name), name);
        }
    }
}
