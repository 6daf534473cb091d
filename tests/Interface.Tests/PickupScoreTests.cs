/*
 * Checks that touching a score pickup sends floating items to the registered score root and that
 * the score rises when they arrive. Build lays out the whole scene in a Rig and runs one frame. A
 * test then adjusts the controller, gives it a collider through ProcessCollider or a physics
 * contact, steps the fixture's clock and reads the live items and the ScoreManager. Expected times
 * follow from the flight time passed to Build, expected places from its fixed screen, camera and
 * positions, so changing those numbers changes what the tests must expect.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Score pickups sending floating items to the registered score root.</summary>
public class PickupScoreTests
{
    /// <summary>
    /// Also a pixel position, because the canvas has scale 1: items should end at (200, 1800) on
    /// the screen, plus any end offset.
    /// </summary>
    private static readonly Vector3 ScoreRoot = new(200f, 1800f, 0f);

    /// <summary>
    /// Build fills the fields inside the scene callback and returns the rig only after the first
    /// frame, so a test does not meet the initial nulls.
    /// </summary>
    private sealed class Rig
    {
        public ScoreManager Score = null!;
        public PickupScoreController Controller = null!;
        public RectTransform Canvas = null!;
        public RectTransform Reference = null!;
        public Collider Gem = null!;
        public Collider Plain = null!;
        public Collider GemChild = null!;
    }

    // A 1080x1920 screen, the camera at (0, 0, -10) looking along +z, a canvas at scale 1 with a floating-text
    // service and the score root (registered unless told not to), the score service, and the collector.
    private static Rig Build(HeadlessFixture f, float flightTime = 0.5f, bool registerRoot = true, int gemScore = 10)
    {
        // Must agree with the pixel numbers used below: the screen centre is (540, 960) only at
        // this size.
        Screen.SetResolution(1080, 1920);
        var rig = new Rig();
        // One template serves both the floating-text service and the collector; flightTime sets
        // how long its items travel.
        var template = HudRig.WordTemplate(f, flightTime, "Score Item");
        RectTransform root = null!;
        f.BuildScene(_ =>
        {
            var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<CameraManager>().Camera = camera;
            rig.Score = new SceneObject("Score").AddComponent<ScoreManager>();
            new SceneObject("Registry").AddComponent<TransformCacheController>();

            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.AddComponent<Canvas>();
            rig.Canvas = (RectTransform)canvasObject.Transform;
            var middle = CurrencyRig.Child(rig.Canvas, "Middle");
            var floating = canvasObject.AddComponent<FloatingTextUI>();
            floating.FloatingTextWordTemplate = template;
            floating.FloatingTextScreenMiddleRoot = middle;
            root = CurrencyRig.Child(rig.Canvas, "Score Root");
            // Skipping the element leaves the rectangle in the scene but unknown to the registry,
            // which is the case where the controller finds no root.
            if (registerRoot)
            {
                var element = root.SceneObject.AddComponent<TransformCacheElement>();
                element.EditorReset();
                // The controller looks the root up by this ID. It is set after EditorReset so that
                // the reset cannot replace it.
                element.ID = PickupScoreController.ScoreFloatingTextRootID;
            }
            rig.Reference = CurrencyRig.Child(rig.Canvas, "Reference");

            var collector = new SceneObject("Collector");
            rig.Controller = collector.AddComponent<PickupScoreController>();
            rig.Controller.PickupTweenTargetTransform = CurrencyRig.Child(rig.Canvas, "Items");
            rig.Controller.PickupTemplate = template;
            rig.Controller.SpawnReferenceTransform = rig.Reference;

            rig.Gem = Box("Gem", new Vector3(1f, 2f, 0f));
            rig.Gem.SceneObject.AddComponent<PickupScoreComponent>().ScoreAmount = gemScore;
            rig.Plain = Box("Plain", new Vector3(-1f, 0f, 0f));
            // The score component sits on the parent and the child has just a collider, so finding
            // the amount takes a search up the hierarchy.
            var parent = new SceneObject("Gem Parent");
            parent.AddComponent<PickupScoreComponent>().ScoreAmount = gemScore;
            rig.GemChild = Box("Gem Child", Vector3.Zero);
            rig.GemChild.Transform.SetParent(parent.Transform, false);
        });
        root.Position = ScoreRoot;
        rig.Reference.Position = new Vector3(540f, 960f, 0f);
        f.Step();
        return rig;
    }

    private static Collider Box(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    private static List<FloatingText> Items() => HudRig.Items();

    [Fact]
    public void A_stream_of_three_over_0_6_s_sends_blank_items_0_2_s_apart_each_adding_one_on_arrival()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, flightTime: 0.5f, gemScore: 3);
        // SpawnTime covers the whole stream: 0.6 s shared by a score of 3 leaves 0.2 s between
        // items.
        rig.Controller.SpawnTime = 0.6f;
        var spawnedAt = new List<float>();
        // Keeps the time and the new total of each change, so that both the order and the flight
        // time of the items can be checked.
        var scoredAt = new List<(float, int)>();
        rig.Score.OnCurrentScoreChanged.AddListener(s => scoredAt.Add((Time.TimeSinceStart, s)));
        // No total in this test is -1, so the 3 expected at the end must have come through the
        // event.
        int displayed = -1;
        rig.Score.OnDisplayScoreChanged.AddListener(d => displayed = d);

        float start = Time.TimeSinceStart;
        rig.Controller.ProcessCollider(rig.Gem);
        var seen = new HashSet<FloatingText>();
        // 120 frames of 1/60 s make two seconds, enough for the last item, which leaves at about
        // 0.4 s and lands at about 0.9 s. Items are looked for before each step, so one sent
        // during the contact itself is timed at 0.
        for (int frame = 0; frame < 120; frame++)
        {
            // An item stays alive for many frames; the set lets only its first sighting be timed.
            foreach (var item in Items())
                if (seen.Add(item)) spawnedAt.Add(Time.TimeSinceStart - start);
            f.Step();
        }

        Assert.Equal(3, spawnedAt.Count);
        // 0.2 s apart, to within the frame that ends each wait.
        for (int i = 0; i < 3; i++) Assert.InRange(spawnedAt[i], i * 0.2f - 1e-3f, i * 0.2f + 1f / 60f + 1e-3f);
        Assert.All(Items(), i => Assert.Equal("", i.Text!.Text));
        // The event carries the running total, so 1, 2, 3 shows that each arrival added one and
        // that no two were merged.
        Assert.Equal(new[] { 1, 2, 3 }, scoredAt.Select(s => s.Item2));
        // Each arrives half a second after it left.
        for (int i = 0; i < 3; i++) Assert.InRange(scoredAt[i].Item1 - start - spawnedAt[i], 0.49f, 0.54f);
        Assert.Equal(3, displayed);
    }

    [Fact]
    public void One_item_reads_the_whole_amount_and_adds_it_on_arrival()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, gemScore: 25);
        // Switches from a stream of ones to a single item carrying the whole amount.
        rig.Controller.UseSingleScorePickup = false;
        rig.Controller.ProcessCollider(rig.Gem);
        var item = Assert.Single(Items());
        Assert.Equal("25", item.Text!.Text);
        Assert.Equal(0, rig.Score.CurrentScore);
        // 0.45 s stops short of the 0.5 s flight and the further 0.1 s goes past it, which ties
        // the score to the arrival and not to the departure.
        f.StepSeconds(0.45f);
        Assert.Equal(0, rig.Score.CurrentScore);
        f.StepSeconds(0.1f);
        Assert.Equal(25, rig.Score.CurrentScore);
        Assert.Equal(25, rig.Score.DisplayScore);
    }

    /// <summary>
    /// The start gains 20 on y, so the first two rows expect (540, 980); the last row takes its
    /// expectation from the camera instead of x and y. The end is the same throughout: (200, 1800)
    /// plus the end offset is (205, 1800).
    /// </summary>
    [Theory]
    [InlineData(true, false, 540f, 960f)]  // the reference stands at pixel (540, 960) and is taken as it is
    [InlineData(false, false, 540f, 960f)] // the reference at the world origin, seen by the camera at the screen centre
    [InlineData(false, true, 0f, 0f)]      // the touching collider at (1, 2, 0), seen by the camera
    public void Items_start_at_the_reference_or_the_contact_plus_the_offset_and_end_at_the_score_root(bool isScreenPoint, bool useCollision, float x, float y)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, gemScore: 1);
        rig.Controller.UseSingleScorePickup = false;
        rig.Controller.IsSpawnReferenceTransformScreenPoint = isScreenPoint;
        rig.Controller.UseCollisionScreenPoint = useCollision;
        rig.Controller.FloatingTextStartOffset = new Vector3(0f, 20f, 0f);
        rig.Controller.FloatingTextEndOffset = new Vector3(5f, 0f, 0f);
        if (!isScreenPoint && !useCollision) rig.Reference.Position = Vector3.Zero; // world origin: the screen centre
        rig.Controller.ProcessCollider(rig.Gem);
        var item = Assert.Single(Items());
        var expected = useCollision ? Camera.Main!.WorldToScreenPoint(new Vector3(1f, 2f, 0f)) : new Vector3(x, y, 0f);
        // Half a pixel of slack allows for rounding in the projection; z is left out of the
        // comparison.
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y + 20f), new Vector2(item.Transform.Position.X, item.Transform.Position.Y)) < 0.5f,
            item.Transform.Position.ToString());
        Assert.Equal(ScoreRoot + new Vector3(5f, 0f, 0f), item.OverrideEndPosition);
    }

    /// <summary>
    /// With a gem score of 4, one item must bring the total to 4 and the plain collider must leave
    /// it at 0. The test steps one second, twice the flight time, before reading the score.
    /// </summary>
    [Theory]
    [InlineData("Gem", 1)]
    [InlineData("Gem Child", 1)]
    [InlineData("Plain", 0)]
    public void Only_a_collider_of_a_score_pickup_or_under_one_sends_items(string collider, int items)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, gemScore: 4);
        rig.Controller.UseSingleScorePickup = false;
        var c = collider switch { "Gem" => rig.Gem, "Gem Child" => rig.GemChild, _ => rig.Plain };
        rig.Controller.ProcessCollider(c);
        Assert.Equal(items, Items().Count);
        f.StepSeconds(1f);
        Assert.Equal(4 * items, rig.Score.CurrentScore);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_trigger_contact_sends_items_only_when_asked_to()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, gemScore: 2);
        rig.Controller.UseSingleScorePickup = false;
        var collector = rig.Controller.SceneObject;
        collector.AddComponent<BoxCollider>();
        var body = collector.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        collector.Transform.Position = new Vector3(1f, 2f, 0f);
        // The collector already overlaps the gem here, but UseOnTriggerEnter has not been set, so
        // nothing may be sent.
        f.Step(2);
        Assert.Empty(Items());

        rig.Controller.UseOnTriggerEnter = true;
        // An enter contact comes only when an overlap begins, so the collector has to leave the
        // gem and return before the flag can show its effect.
        collector.Transform.Position = new Vector3(30f, 0f, 0f);
        f.Step(2);
        collector.Transform.Position = new Vector3(1f, 2f, 0f);
        f.Step();
        Assert.Single(Items());
    }

    /// <summary>
    /// With nowhere to fly to, both modes add the whole 6 inside ProcessCollider: no frame is
    /// stepped before the asserts. The error text names the amount, so it has to change together
    /// with gemScore.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_registered_score_root_the_score_is_added_at_once(bool stream)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, registerRoot: false, gemScore: 6);
        rig.Controller.UseSingleScorePickup = stream;
        rig.Controller.ProcessCollider(rig.Gem);
        Assert.Empty(Items());
        Assert.Equal(6, rig.Score.CurrentScore);
        Assert.Equal(6, rig.Score.DisplayScore);
        Assert.Contains(f.Errors, e => e.StartsWith("PickupScoreController - no \"ScoreFloatingTextRoot\" registered; 6 score is added at once", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a flight time of 0 an item has no journey, yet its arrival must still count. SpawnTime
    /// is not set here, so in the stream row the controller's own value must let three items leave
    /// and land within one second.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 3)]
    public void Items_of_no_duration_still_add_their_score(bool stream, int amount)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, flightTime: 0f, gemScore: amount);
        rig.Controller.UseSingleScorePickup = stream;
        rig.Controller.ProcessCollider(rig.Gem);
        f.StepSeconds(1f);
        Assert.Equal(amount, rig.Score.CurrentScore);
    }
}
