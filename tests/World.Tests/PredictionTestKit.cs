using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

/// <summary>Lines shared by every copy of a <see cref="LifecycleJournal"/>: clones keep the same journal.</summary>
public sealed class Journal : IContentCloneable
{
    public readonly List<string> Lines = new();

    public object CloneContent(Func<EngineObject, EngineObject> remap) => this;
}

/// <summary>Writes every lifecycle and contact call it receives into a shared journal, tagged with its object.</summary>
public sealed class LifecycleJournal : Behaviour
{
    public Journal? Journal;

    private void Note(string what) => Journal?.Lines.Add(Name + " " + what);

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnCollisionEnter(Collision collision) => Note("OnCollisionEnter");
    protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
}

/// <summary>A muzzle at the origin shooting along +z, a ball template, and optionally a wall 1 unit ahead under an
/// obstacle root: with the default force of 10 on a 1 kg ball the ball covers 2 units in the 10 default steps, so
/// with the wall its line turns back before z = 1, without it the line reaches z ~ 2.</summary>
internal sealed class PredictionRig
{
    public const float WallZ = 1f;

    public PredictionSimulationController Simulation = null!;
    public LineRenderer Line = null!;
    public PredictionSourceController Source = null!;
    public SceneObject Template = null!;
    public SceneObject Obstacles = null!;
    public SceneObject Wall = null!;
    public Transform Muzzle = null!;
    public readonly Journal Journal = new();

    public static SceneObject Ball(HeadlessFixture f, Journal journal)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var ball = new SceneObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<MeshRenderer>();
            ball.AddComponent<LifecycleJournal>().Journal = journal;
            return ball;
        }
    }

    /// <param name="sourceFirst">build (and so enable) the source before the simulation</param>
    public static PredictionRig Build(HeadlessFixture f, bool withWall = true, bool sourceFirst = false, Action<PredictionRig>? configure = null)
    {
        var rig = new PredictionRig();
        rig.Template = Ball(f, rig.Journal);
        f.BuildScene(_ =>
        {
            if (sourceFirst) rig.MakeSource();
            var sim = new SceneObject("Simulation");
            rig.Line = sim.AddComponent<LineRenderer>();
            rig.Simulation = sim.AddComponent<PredictionSimulationController>();
            if (!sourceFirst) rig.MakeSource();
            rig.Source.PredictionController = rig.Simulation;
            rig.Obstacles = new SceneObject("Obstacles");
            if (withWall)
            {
                rig.Wall = new SceneObject("Wall");
                rig.Wall.Transform.SetParent(rig.Obstacles.Transform, false);
                rig.Wall.Transform.Position = new Vector3(0f, 0f, WallZ + 0.25f);
                rig.Wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
                rig.Wall.AddComponent<MeshRenderer>();
                rig.Wall.AddComponent<LifecycleJournal>().Journal = rig.Journal;
            }
            rig.Source.ObstacleRootObject = rig.Obstacles;
            configure?.Invoke(rig);
        });
        return rig;
    }

    private void MakeSource()
    {
        var o = new SceneObject("Source");
        Source = o.AddComponent<PredictionSourceController>();
        Muzzle = new SceneObject("Muzzle").Transform;
        Source.ReferenceTransform = Muzzle;
        Source.TemplateToPredict = Template;
    }

    public Vector3[] Points()
    {
        var a = new Vector3[Line.PositionCount];
        Line.GetPositions(a);
        return a;
    }
}

/// <summary>Counts the physics steps of a frame.</summary>
public sealed class FixedStepCounter : Behaviour
{
    public int Steps;

    protected override void FixedUpdate() => Steps++;
}
