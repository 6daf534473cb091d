using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

// A minigame's frames of play in which nothing happens (no spawn, tap, hit, pickup or throw) allocate nothing.
public class MinigameSteadyFrameTests
{
    public static TheoryData<string> Plays => new()
    {
        "driving, steering while the traffic drives",
        "boxing, the partner swaying and dodging",
        "pie throwing, holding the aim still",
        "pie throwing, sweeping the held aim",
        "draw route, the airplane following a held finger",
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_steady_frame_of_play_allocates_nothing(string play)
    {
        using var f = new HeadlessFixture();
        var input = f.Input();
        // The scripted input keeps the frame lists it has played for reuse; let it hold more than the play queues.
        input.MoveTo(MinigameRigs.Middle, 199);
        f.Step(200);
        int frames = 60;
        switch (play)
        {
            case "driving, steering while the traffic drives":
            {
                var rig = MinigameRigs.BuildDriving(f);
                rig.Goal.Position = new Vector3(0f, 0f, 500f);
                rig.Game._laneDataList.Add(MinigameRigs.Driving.Lane(3f, 2f, 2, 3, 2, 3));
                rig.Game.CustomStart();
                f.Step(5);
                // The car sways over a lane and back, away from the traffic at x = 3.
                input.MoveTo(MinigameRigs.Middle).PressButton(0);
                for (int i = 0; i < 80; i++)
                    input.MoveTo(MinigameRigs.Middle + new Vector2(i % 40 < 20 ? -4f * (i % 20) : -80f + 4f * (i % 20), 0f), i + 1);
                f.Step(10);
                break;
            }
            case "boxing, the partner swaying and dodging":
            {
                var rig = MinigameRigs.BuildBoxing(f);
                rig.Game._useBoxerRotation = true;
                rig.Game._boxerRotationTransform = rig.Partner.Transform;
                rig.Game._boxerTargetAngleWaitDelay = new Vector2(0.1f, 0.2f);
                rig.Game.CustomStart();
                f.StepSeconds(2f);
                frames = 120;
                break;
            }
            case "pie throwing, holding the aim still":
            {
                var rig = MinigameRigs.BuildPieThrowing(f);
                rig.Game.CustomStart();
                f.Step(2);
                input.MoveTo(MinigameRigs.Middle).PressButton(0);
                f.Step(3);
                Assert.Equal(ZembrookMinigameCustomPieThrowingController.SubStateType.Aiming, rig.Game.CurrentSubState);
                break;
            }
            case "pie throwing, sweeping the held aim":
            {
                // Every frame moves the aim, so every frame predicts again; only the first prediction may allocate.
                var rig = MinigameRigs.BuildPieThrowing(f);
                // The arc coloured by what it meets, as the job's booth has it.
                rig.Simulation.SphereCastColorLineRenderer = true;
                rig.Simulation.SphereCastRadius = 0.15f;
                rig.Simulation.HitLayerMask = Physics.AllLayers;
                rig.Game.CustomStart();
                f.Step(2);
                input.MoveTo(MinigameRigs.Middle).PressButton(0);
                for (int i = 0; i < 80; i++)
                    input.MoveTo(MinigameRigs.Middle + new Vector2(i % 40 < 20 ? -2f * (i % 20) : -40f + 2f * (i % 20), i % 2), i + 1);
                f.Step(10);
                Assert.Equal(ZembrookMinigameCustomPieThrowingController.SubStateType.Aiming, rig.Game.CurrentSubState);
                break;
            }
            default:
            {
                var rig = MinigameRigs.BuildDrawRoute(f);
                rig.Game.CustomStart();
                // Presses on the airplane and circles around it, clear of the packages.
                var centre = rig.ScreenOfWorld(Vector3.Zero);
                input.MoveTo(centre).PressButton(0);
                for (int i = 0; i < 90; i++)
                {
                    float a = i * 0.2f;
                    input.MoveTo(rig.ScreenOfWorld(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f)), i + 1);
                }
                f.Step(10);
                break;
            }
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, play + ": " + allocated + " bytes in " + frames + " frames");
        Assert.Empty(f.Errors);
    }
}
