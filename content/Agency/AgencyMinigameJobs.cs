using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>What a minigame's set builder is given: the scene's kit, the job's rooms (its set goes under them),
/// the head-up panel (its view and widgets go on it) and the job's brief.</summary>
public sealed record AgencyMinigameBuild(AgencyJobKit Kit, Transform Rooms, AgencyJobKit.MinigameHud Hud, AgencyBrief Brief);

/// <summary>What a minigame brings to its job: its set (a room, switched on when the minigame's stage starts),
/// the camera's spot in it and the minigame itself.</summary>
public sealed record AgencyMinigamePlay(SceneObject Room, Transform CameraSpot, ZembrookMinigameCustomControllerBase Minigame);

/// <summary>A job played as a minigame: a short key naming it (for the scripted run), the brief (one of its wishes
/// is of <see cref="Kind"/>, the minigame's own requirement), the head-up title and hint, and the builder of the
/// minigame's set. With a <see cref="Casting"/> call the job casts its model before the minigame (its model-choice
/// wishes judge the call's age range).</summary>
public sealed record AgencyMinigameJob(string Key, AgencyBrief Brief, RequirementStageType Kind, string HudTitle, string HudHint,
    Func<AgencyMinigameBuild, AgencyMinigamePlay> Build, AgencyCastingCall? Casting = null);

/// <summary>
/// The jobs played as minigames: each job is the brief in the office, the minigame in its own set, and the
/// scoring; the levels offer them in their job sets (<see cref="AgencyLevels"/>). A minigame's set, view and tuning live in its own builder
/// (content/Agency/Minigames); adding a minigame job is adding it to <see cref="Jobs"/> and to a level.
/// </summary>
public static class AgencyMinigameJobs
{
    public static AgencyMinigameJob[] Jobs() => new[]
    {
        AgencyTappingGame.Job,
        AgencyRhythmGame.Job,
        AgencyPatternGame.Job,
        AgencyPenaltyGame.Job,
        AgencyDrivingGame.Job,
        AgencyBoxingGame.Job,
        AgencyPieGame.Job,
        AgencyRouteGame.Job,
        AgencySigningGame.Job,
        AgencyDancerGame.Job,
        AgencyBalancingGame.Job,
        AgencyMazeGame.Job,
    };

    /// <summary>The offer of one minigame job: its name, its card's picture and its template (build inside a template scope).</summary>
    public static ZembrookJobData JobData(AgencyJobKit kit, AgencyMinigameJob job)
    {
        var brief = job.Brief;
        return new ZembrookJobData
        {
            Name = brief.Product,
            Sprite = AgencyArt.JobPicture(brief.Shape, brief.ProductColor, brief.Accent, brief.Product),
            Template = JobTemplate(kit, job),
        };
    }

    /// <summary>One minigame job: the office and the minigame's set switched by ID, the brief, the minigame's
    /// stage (its adapter, ended by the minigame's continue) and the scoring.</summary>
    public static SceneObject JobTemplate(AgencyJobKit kit, AgencyMinigameJob job)
    {
        var brief = job.Brief;
        var (root, requirements) = AgencyJobKit.JobRoot(brief);

        var roomsObject = new SceneObject("Rooms");
        roomsObject.Transform.SetParent(root.Transform, false);
        var rooms = roomsObject.AddComponent<ZembrookRoomController>();
        var (office, officeSpot) = kit.Office(roomsObject.Transform, brief);
        var jobCanvas = UiKit.Canvas("Job Canvas", 10);
        var canvas = UiKit.Framed(jobCanvas);
        var hud = kit.Hud(canvas, job.HudTitle, job.HudHint, brief.Accent);
        var play = job.Build(new AgencyMinigameBuild(kit, roomsObject.Transform, hud, brief));
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "office", SceneObject = office });
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "minigame", SceneObject = play.Room });
        play.Room.SetActive(false);

        var cameraMoves = new SceneObject("Camera Moves");
        cameraMoves.Transform.SetParent(root.Transform, false);
        var toOffice = AgencyJobKit.CameraMove(cameraMoves, "To Office", officeSpot, 0f);
        var toGame = AgencyJobKit.CameraMove(cameraMoves, "To Minigame", play.CameraSpot, AgencyJobKit.CameraGlide);

        // The stages in play order (hierarchy order under the runner).
        var intro = kit.Introduction(root, canvas, brief);
        intro.OnStart.Bind(toOffice.Execute);
        string roomBefore = job.Casting != null ? Casting(kit, root, rooms, requirements, job) : "office";

        var stageObject = AgencyJobKit.StageObject(root, "Minigame");
        var adapter = stageObject.AddComponent<ZembrookMinigameGenericController>();
        adapter._minigameController = play.Minigame;
        adapter._requirementStageType = job.Kind;
        adapter.OnMinigameCompleted.Bind(adapter.CustomEnd);
        play.Minigame.OnWin.Bind(AgencyCues.On(stageObject, AgencyCues.Won).Play);
        play.Minigame.OnLose.Bind(AgencyCues.On(stageObject, AgencyCues.Lost).Play);
        AgencyJobKit.RequirementHook(adapter, job.Kind);
        // The set comes on before the minigame starts (the adapter starts it right after its own start).
        adapter.OnStart.Bind(AgencyJobKit.RoomEffect(stageObject, "minigame").Execute, true);
        adapter.OnStart.Bind(toGame.Execute);
        adapter.OnStart.Bind(hud.Panel.SceneObject.SetActive, true);
        adapter.OnEnd.Bind(hud.Panel.SceneObject.SetActive, false);
        toGame.OnExecute.Bind(AgencyJobKit.RoomEffect(stageObject, roomBefore).Execute, false);

        kit.Scoring(root, canvas, brief, requirements);

        jobCanvas.Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>The casting room and stage between the brief and the minigame; returns the casting room's ID.</summary>
    private static string Casting(AgencyJobKit kit, SceneObject root, ZembrookRoomController rooms, ZembrookRequirementController requirements,
        AgencyMinigameJob job)
    {
        var at = new Vector3(0f, 0f, 40f);
        var room = AgencyProps.Casting(rooms.Transform, at, job.Brief.Accent);
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "casting", SceneObject = room });
        room.SetActive(false);
        new AgencyCasting(kit.Art).Stage(root, at, "casting", "office", job.Casting!, job.Brief.Accent);
        AgencyMazeGame.JudgeAge(requirements, job.Casting!);
        return "casting";
    }
}
