using System.Numerics;
using Content;
using Platform;
using Testing;

namespace World.Tests;

public class GameOver2DTests
{
    public class AlwaysPrevent : GameOverPreventConditionBase
    {
        public override bool IsGameOverPrevented() => true;
    }

    // A disc falls on a 2D wall (a collider, or a trigger band) that asks for the loss; the gameplay manager
    // decides: only a level in play and not vetoed is lost.
    [Theory]
    [InlineData(true, false, false, "GameStateGameOver")]
    [InlineData(true, false, true, "GameStateGameOver")] // a trigger entry asks too
    [InlineData(false, false, false, "GameStateMenu")] // outside play nothing happens
    [InlineData(true, true, false, "GameStateGameplay")] // a vetoed loss: the level goes on
    public void OnCollision2DGameOver_asks_for_the_loss_and_the_manager_decides(bool playing, bool vetoed, bool asTrigger, string state)
    {
        using var f = new HeadlessFixture();
        GameplayManager manager = null!;
        f.BuildScene(_ =>
        {
            var flow = GameFlowKit.Build("Lane", null, startPlaying: playing);
            manager = flow.Manager;
            if (vetoed) manager.GameOverPreventConditionList.Add(manager.SceneObject.AddComponent<AlwaysPrevent>());
            var wall = PhysicsKit.Floor2D(0f, "Wall");
            wall.GetComponent<BoxCollider2D>()!.IsTrigger = asTrigger;
            wall.AddComponent<OnCollision2DGameOver>();
            if (asTrigger) PhysicsKit.Floor2D(-2f); // catches the disc below the band
            PhysicsKit.Disc("Ball", new Vector3(0f, 2f, 0f));
        });
        f.StepSeconds(1.5f);
        Assert.Equal(state, GameLogic.Instance!.CurrentState!.GetType().Name);
    }
}
