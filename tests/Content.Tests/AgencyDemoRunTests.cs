using System.Numerics;
using Content;
using Content.Agency;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

/// <summary>The agency scene played by its own script (AGENCY_DEMO): a whole job from the brief through the casting,
/// the posing and the photoshoot to the scoring, into the next level.</summary>
public class AgencyDemoRunTests
{
    private sealed class Seen
    {
        public string Labels = "";
        public int Dots;
        public string Ticks = "";
        public string Backdrop = "";
        public Color Light;
        public Vector3 Camera;
        public Vector3 ModelPosition;
        public float ModelTurn;
    }

    // The third offer is CHOCO CRUNCH: a model in their twenties with brown or black hair (LIV), the running pose,
    // a candy backdrop, party light, a close-up and confetti. The mixed run casts OLLIE (29, blonde), leaves the pose half done,
    // takes the beach backdrop and leaves the light, the angle and the effect on their first options.
    [Theory]
    [InlineData("1", "yes yes yes yes yes yes yes", "candy", "party", "close")]
    [InlineData("mixed", "yes no no no no no no", "beach", "warm", "front")]
    public void The_scripted_run_casts_shoots_and_scores_a_whole_job(string mode, string ticks, string backdrop, string light, string angle)
    {
        Environment.SetEnvironmentVariable(AgencyDemoDriver.EnvironmentVariable, mode);
        try
        {
            using var f = new HeadlessFixture(GameContent.Create());
            f.Runtime.Scenes.LoadSceneNow("agency");
            var seen = new Seen();
            bool reached = false;
            for (int i = 0; i < 5000 && !reached; i++)
            {
                f.Step();
                Look(seen);
                reached = f.Log.Messages(LogLevel.Info).Any(m => m.Contains("AgencyDemo - reached level 2"));
            }
            Assert.True(reached, "the run did not reach level 2:\n" + string.Join("\n", f.Log.Messages(LogLevel.Info)));
            Assert.Empty(f.Errors);

            Assert.Equal("RAY, 45 | LIV, 27 | OLLIE, 29", seen.Labels);
            Assert.Equal(3, seen.Dots); // one page dot per model, following the browsing
            Assert.Equal(ticks, seen.Ticks);
            Assert.Equal("Backdrop " + backdrop, seen.Backdrop);
            Assert.Equal(Array.Find(AgencyPhotoshoot.Lights, l => l.Id == light).Color, seen.Light);
            var spot = Array.Find(AgencyPhotoshoot.Angles, a => a.Id == angle);
            Assert.True(Vector3.Distance(spot.Position, seen.Camera) < 0.01f, "the camera is at " + seen.Camera + ", not at the " + angle + " angle");
            // The picked model stands on the set beside the product, its side to the camera, facing the product.
            Assert.True(seen.ModelPosition.Z < 2f && MathF.Abs(seen.ModelPosition.X) < 1f, "the model is at " + seen.ModelPosition);
            Assert.Equal(90f, seen.ModelTurn, 1);

            var reports = new List<string>();
            foreach (var call in Services.Calls)
                if (call.Service == "publisher-analytics" && call.Call == "Event") reports.Add(call.Arg("name")!);
            Assert.Equal(new[]
            {
                "Level-0001 ProductIntroduction Started", "Level-0001 ProductIntroduction Completed",
                "Level-0001 ModelSelection Started", "Level-0001 ModelSelection Completed",
                "Level-0001 ModelPosing Started", "Level-0001 ModelPosing Completed",
                "Level-0001 Photoshoot Started", "Level-0001 Photoshoot Completed",
                "Level-0001 Scoring Started", "Level-0001 Scoring Completed",
            }, reports);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AgencyDemoDriver.EnvironmentVariable, null);
        }
    }

    // What the player sees at the casting and once the scoring has judged every requirement.
    private static void Look(Seen seen)
    {
        var casting = EngineObject.FindObjectOfType<ZembrookModelSelectionMainController>();
        if (seen.Labels.Length == 0 && casting != null && casting.IsActive && casting.CurrentSubState == ZembrookModelSelectionMainController.SubStateType.Idle)
        {
            seen.Labels = string.Join(" | ", casting.ModelList.ConvertAll(m => m.DataText!.Text));
            seen.Dots = EngineObject.FindObjectsOfType<IosDotsIndexElementView>().Length;
        }

        var scoring = EngineObject.FindObjectOfType<ZembrookLevelEndScoringMainController>();
        if (scoring == null || !scoring.IsActive || scoring.RequirementChecklistViewRoot == null) return;
        var rows = new List<ZembrookRequirementChecklistItemView>();
        scoring.RequirementChecklistViewRoot.SceneObject.GetComponentsInChildren(rows, true);
        if (rows.Count < 7 || seen.Ticks.Length > 0) return;
        seen.Ticks = string.Join(" ", rows.ConvertAll(r => r.Image!.Sprite == r.CorrectSprite ? "yes" : "no"));
        seen.Backdrop = SceneObject.Find("Backdrop")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
        seen.Light = SceneObject.Find("Studio Light")!.GetComponent<Light>()!.Color;
        seen.Camera = CameraManager.Instance!.CameraTransform!.Position;
        var body = casting!.SelectedModelList[0].ModelObject!.Transform;
        seen.ModelPosition = body.Position;
        seen.ModelTurn = body.EulerAngles.Y;
    }
}
