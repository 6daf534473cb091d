/*
 * Builds a 3D desk for trying sound, haptics, ads, analytics and walking agents, together with the
 * controller that runs it. The builder lays out the objects and fills the controller's public
 * fields and lists; the controller's Start then makes the sound clips, builds the navigation data
 * from the scene and wires the ad events. A mouse press becomes a ray that either presses the
 * nearest button block or sends the agents to a point on the ground. Presses are told apart by
 * object name, so the builder's captions and the cases in Press must agree. Recorded service calls
 * set a dirty flag, and the next Update rewrites the panel from the call list.
 */
using System.Numerics;
using System.Text;
using Platform;

namespace Content.Scenes;

/// <summary>Engine services on the desk: sound and haptic buttons (the haptic indicator pulses in the top
/// right corner), a rewarded video that opens the simulated-ad overlay, a banner, the last recorded service
/// calls, and two agents that walk around the obstacles to the point clicked on the floor.</summary>
[SceneEntry(40)]
public sealed class ServicesScene : SceneBuilder
{
    public override string Name => "services";
    public override string Description => "Audio, haptics, outside services with the simulated ad, and navigation agents (click the floor)";

    public override void Build(Scene scene)
    {
        RenderSettings.SkyColor = new Color(0.16f, 0.18f, 0.24f);

        var cam = SceneKit.MainCamera(new Color(0.16f, 0.18f, 0.24f), new Vector3(0f, 14f, -10.5f), new Vector3(0f, 0f, 0.2f));
        cam.FieldOfView = 60f;
        cam.SceneObject.AddComponent<AudioListener>();

        SceneKit.Sun(new Vector3(55f, -25f, 0f), 1.1f);

        // Floor the agents walk on, declared as a navigation area.
        var floor = Primitives.CreatePrimitive(PrimitiveType.Cube);
        floor.Name = "Floor";
        floor.Transform.Position = new Vector3(0f, -0.05f, 2.5f);
        // The cube is 0.1 thick and centred at -0.05, so its top lies at height 0, the level of
        // the navigation area and of the plane used for floor clicks.
        floor.Transform.LocalScale = new Vector3(9f, 0.1f, 8f);
        Paint(floor, new Color(0.35f, 0.42f, 0.38f));
        var area = new SceneObject("Walkable");
        area.Transform.Position = new Vector3(0f, 0f, 2.5f);
        // Size and centre repeat those of the floor: 9 by 8 around z 2.5, which covers z from -1.5
        // to 6.5. Change both together. The nearest button row ends at z -2.05, outside the area.
        area.AddComponent<NavMeshArea>().Size = new Vector2(9f, 8f);

        Obstacle(PrimitiveType.Cube, new Vector3(-1.2f, 0.5f, 2.5f), new Vector3(4f, 1f, 0.8f), 0f);
        Obstacle(PrimitiveType.Cube, new Vector3(2.6f, 0.5f, 4.5f), new Vector3(0.8f, 1f, 3f), 0f);
        Obstacle(PrimitiveType.Cylinder, new Vector3(2.2f, 0.5f, 0.6f), new Vector3(1.4f, 0.5f, 1.4f), 0f);

        var controllerObj = new SceneObject("Services Controller");
        // Two sources keep the effects apart from the looping music, so stopping the music does
        // not cut off a one-shot sound.
        var sfx = controllerObj.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        var music = controllerObj.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Volume = 0.6f;
        var controller = controllerObj.AddComponent<ServicesSceneController>();
        controller.Sfx = sfx;
        controller.Music = music;

        var colors = new[] { new Color(0.25f, 0.55f, 0.95f), new Color(0.95f, 0.55f, 0.2f), new Color(0.3f, 0.8f, 0.45f) };
        string[][] rows =
        {
            new[] { "Tone", "Chirp", "Noise", "Music" },
            new[] { "Light", "Heavy", "Success", "Pattern" },
            new[] { "Rewarded video", "Banner" },
        };
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            float width = row.Length == 2 ? 4f : 1.9f;
            for (int i = 0; i < row.Length; i++)
            {
                // Centres the row on x 0. Four buttons of width 1.9 have a pitch of 2.2 and stand
                // at -3.3, -1.1, 1.1 and 3.3; two of width 4 stand at -2.15 and 2.15.
                float x = (i - (row.Length - 1) * 0.5f) * (width + 0.3f);
                var b = Primitives.CreatePrimitive(PrimitiveType.Cube);
                // This name is the key that Press switches on, so a changed caption needs the same
                // change in its case there.
                b.Name = "Button " + row[i];
                b.Transform.Position = new Vector3(x, 0.2f, -2.6f - r * 1.5f);
                b.Transform.LocalScale = new Vector3(width, 0.4f, 1.1f);
                // Colours are taken by row index, so a further row needs a further entry in the
                // colour array.
                Paint(b, colors[r]);
                // The renderer's bounds serve as the clickable area in Click.
                controller.Buttons.Add(b.GetComponent<MeshRenderer>()!);
                Label(row[i], new Vector3(x, 0.9f, -2.6f - r * 1.5f), 0.42f, Color.White);
            }
        }

        var panel = new SceneObject("Service Calls");
        var text = panel.AddComponent<TextLabel3D>();
        text.FontSize = 0.36f;
        text.Color = new Color(0.9f, 0.95f, 1f);
        text.Text = "service calls";
        panel.Transform.Position = new Vector3(0f, 3.4f, 8.6f);
        controller.Panel = text;

        var agentColors = new[] { new Color(0.95f, 0.85f, 0.25f), new Color(0.85f, 0.35f, 0.75f) };
        for (int i = 0; i < 2; i++)
        {
            var a = Primitives.CreatePrimitive(PrimitiveType.Capsule);
            a.Name = "Agent " + (i + 1);
            a.Transform.Position = new Vector3(-3f + i * 1.2f, 0f, 0f);
            a.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.6f);
            Paint(a, agentColors[i]);
            var agent = a.AddComponent<NavMeshAgent>();
            agent.Radius = 0.3f;
            // The capsule is 2 units high before scaling and 1 after it, so an offset of half that
            // height makes it stand on the floor. Its scaled radius of 0.3 equals the agent's
            // Radius.
            agent.BaseOffset = 0.5f;
            agent.Speed = 2.5f + i * 0.5f;
            agent.StoppingDistance = 0.1f;
            controller.Agents.Add(agent);
        }

        var marker = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
        marker.Name = "Target Marker";
        marker.Transform.LocalScale = new Vector3(0.4f, 0.02f, 0.4f);
        Paint(marker, new Color(1f, 0.3f, 0.3f));
        controller.Marker = marker.Transform;
    }

    private static void Obstacle(PrimitiveType type, Vector3 position, Vector3 scale, float yaw)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = "Obstacle";
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Paint(o, new Color(0.55f, 0.45f, 0.4f));
        var ob = o.AddComponent<NavMeshObstacle>();
        // The radius and height are those of the unscaled cylinder, 0.5 and 2. With the scale used
        // above, 1.4 by 0.5, that corresponds to a radius of 0.7 and a height of 1.
        if (type == PrimitiveType.Cylinder)
        {
            ob.Shape = NavMeshObstacleShape.Capsule;
            ob.Radius = 0.5f;
            ob.Height = 2f;
        }
    }

    /// <summary>
    /// Passes the object's name on as well, so Name has to be set before this is called.
    /// </summary>
    private static void Paint(SceneObject o, Color c) => SceneKit.Paint(o, c, o.Name);

    private static void Label(string text, Vector3 at, float size, Color color)
    {
        var o = new SceneObject("Label " + text);
        var l = o.AddComponent<TextLabel3D>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        o.Transform.Position = at;
    }
}

/// <summary>Runs the services scene: button clicks, floor clicks, the service calls panel.</summary>
public sealed class ServicesSceneController : Behaviour
{
    private const string RewardedUnit = "rewarded-demo";
    private const string BannerUnit = "banner-demo";

    /// <summary>
    /// The builder must fill these fields before Start runs, which uses Music, Marker and the agent
    /// list without null checks.
    /// </summary>
    public AudioSource Sfx = null!;
    public AudioSource Music = null!;
    public TextLabel3D Panel = null!;
    public Transform Marker = null!;
    public List<MeshRenderer> Buttons = new();
    public List<NavMeshAgent> Agents = new();

    private AudioClip _tone = null!, _chirp = null!, _noise = null!, _loop = null!, _reward = null!;
    private ServicesModule _services = null!;
    /// <summary>
    /// Starts as true so that the first Update replaces the builder's placeholder text even if no
    /// call has been recorded.
    /// </summary>
    private bool _panelDirty = true;
    /// <summary>
    /// Remembers that the rewarded button was pressed before an ad was ready; the next load then
    /// opens the ad once.
    /// </summary>
    private bool _showWhenLoaded;
    private readonly StringBuilder _text = new();

    protected override void Start()
    {
        _tone = AudioSynth.Tone("tone", 660f, 0.25f, Waveform.Triangle);
        _chirp = AudioSynth.Chirp("chirp", 300f, 1400f, 0.3f, Waveform.Sine);
        _noise = AudioSynth.NoiseBurst("noise", 0.35f, seed: 7);
        _loop = AudioSynth.MusicLoop("loop", 112f, 4);
        _reward = AudioSynth.Chirp("reward", 500f, 2000f, 0.45f, Waveform.Square, 0.3f);
        Music.Clip = _loop;

        // The navigation data has to exist before the first SendAgents call below. AgentRadius
        // matches the Radius given to the agents, so paths keep their bodies clear of the
        // obstacles.
        NavMesh.AddNavMeshData(new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0.3f, CellSize = 0.1f }).CollectFromScene().Build("services-floor"));
        SendAgents(new Vector3(2.2f, 0f, 5.5f));

        _services = Runtime.Current!.GetModule<ServicesModule>();
        _services.CallRecorded += _ => _panelDirty = true;
        var ads = Services.Ads;
        // The handlers are attached before Initialise is called, so an event raised during that
        // call is not missed. They form a cycle: initialising loads an ad, and closing one loads
        // the next.
        ads.Initialised += () => ads.LoadRewarded(RewardedUnit);
        // The flag is cleared before the ad is shown, so the load that follows its closing does
        // not open another one unasked.
        ads.RewardedLoaded += _ => { if (_showWhenLoaded) { _showWhenLoaded = false; ads.ShowRewarded(RewardedUnit, "services-scene"); } };
        ads.RewardedWatched += _ => { Sfx.PlayOneShot(_reward); Haptics.Play(HapticType.Success); };
        ads.RewardedClosed += _ => ads.LoadRewarded(RewardedUnit);
        Services.PublisherAnalytics.GameStarted();
        Services.Analytics.Initialise();
        ads.SetSdkKey("local-desk-key-not-a-secret");
        ads.Initialise();
    }

    protected override void Update()
    {
        // While the ad overlay is up, clicks are ignored here, so they do not also press a button
        // or move the agents behind it.
        if (Input.GetMouseButtonDown(0) && !SimulatedAds.IsShowing) Click(Input.MousePosition);
        if (_panelDirty) RefreshPanel();
    }

    private void Click(Vector3 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screen);
        int best = -1;
        float bestDist = float.MaxValue;
        // Keeps the hit with the smallest distance, so where bounds overlap on screen the block
        // nearest to the camera wins whatever its place in the list.
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i].Bounds.IntersectRay(ray, out float d) && d < bestDist) { bestDist = d; best = i; }
        if (best >= 0)
        {
            Press(Buttons[best].SceneObject.Name);
            return;
        }
        // Reached when no button was hit. The plane has no edges, so a click beside the floor also
        // yields a target. The type is qualified because System.Numerics has a Plane too.
        var ground = new Platform.Plane(Vector3.UnitY, Vector3.Zero);
        if (ground.Raycast(ray, out float enter)) SendAgents(ray.GetPoint(enter));
    }

    private void Press(string name)
    {
        Services.Analytics.DesignEvent("services:button:" + name);
        switch (name)
        {
            case "Button Tone": Sfx.PlayOneShot(_tone); break;
            case "Button Chirp": Sfx.PlayOneShot(_chirp); break;
            case "Button Noise": Sfx.PlayOneShot(_noise, 0.8f); break;
            case "Button Music": if (Music.IsPlaying) Music.Stop(); else Music.Play(); break;
            case "Button Light": Haptics.Play(HapticType.LightImpact); break;
            case "Button Heavy": Haptics.Play(HapticType.HeavyImpact); break;
            case "Button Success": Haptics.Play(HapticType.Success); break;
            case "Button Pattern":
                // The arrays are read in parallel and must stay equal in length: 80 at strength
                // 120, a pause of 60, 80 at 180, a pause of 60, then 240 at 255.
                Haptics.PlayPattern(HapticPattern.FromTimings(new long[] { 0, 80, 60, 80, 60, 240 }, new[] { 0, 120, 0, 180, 0, 255 }), HapticType.MediumImpact);
                break;
            case "Button Rewarded video":
                if (Services.Ads.IsRewardedReady(RewardedUnit)) Services.Ads.ShowRewarded(RewardedUnit, "services-scene");
                else { _showWhenLoaded = true; Services.Ads.LoadRewarded(RewardedUnit); }
                break;
            case "Button Banner":
                if (Services.Ads.IsBannerShown(BannerUnit)) Services.Ads.HideBanner(BannerUnit);
                else Services.Ads.ShowBanner(BannerUnit, BannerPosition.Top);
                break;
        }
    }

    private void SendAgents(Vector3 point)
    {
        Marker.Position = new Vector3(point.X, 0.01f, point.Z);
        for (int i = 0; i < Agents.Count; i++)
        {
            // Spreads the targets around the point so that the agents do not contend for one spot.
            // Two agents get -0.4 and 0.4, a gap of 0.8 against a combined radius of 0.6.
            var offset = new Vector3((i - (Agents.Count - 1) * 0.5f) * 0.8f, 0f, 0f);
            Agents[i].SetDestination(point + offset);
        }
    }

    private void RefreshPanel()
    {
        // Cleared before the list is read, so a call recorded during the rebuild asks for another
        // one. Several calls within a frame cost a single rebuild.
        _panelDirty = false;
        var calls = _services.Calls;
        _text.Clear();
        _text.Append("last service calls");
        // Shows the last seven calls at most: with 10 recorded it starts at index 3, with 4 the
        // lower limit of 0 applies.
        int from = Math.Max(0, calls.Count - 7);
        for (int i = from; i < calls.Count; i++)
        {
            var c = calls[i];
            _text.Append('\n').Append(c.Service).Append(": ").Append(c.Call);
            // The first argument present, in this order, becomes the detail. A RewardedResult call
            // is the exception below: there the outcome matters more than an ad unit or name found
            // earlier.
            string? detail = c.Arg("name") ?? c.Arg("eventId") ?? c.Arg("adUnit") ?? c.Arg("result");
            if (c.Call == "RewardedResult") detail = c.Arg("result");
            if (detail != null) _text.Append(' ').Append(detail);
            if (c.Status != ServiceCall.Sent) _text.Append(" [").Append(c.Status).Append(']');
        }
        Panel.Text = _text.ToString();
    }
}
