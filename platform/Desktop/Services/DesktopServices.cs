using System.Numerics;
using System.Text;
using Platform;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Platform.Desktop;

/// <summary>Installs the desktop side of the engine services on a runtime: the Raylib audio backend (the
/// recording null backend stays when no audio device opens), the haptics indicator, the simulated-ad
/// overlay, and the frame-time recorder when the environment asks for it. The host calls it once, after
/// creating the runtime and its renderer.</summary>
public static class DesktopServices
{
    public static void Install(Runtime runtime)
    {
        runtime.GetModule<AudioModule>().UseBackend(new RaylibAudioBackend());
        var renderer = runtime.GetModule<DesktopRenderer>();
        renderer.AddPass(new HapticsIndicatorPass(runtime));
        renderer.AddPass(new SimulatedAdOverlayPass(runtime));
        renderer.AddPass(new ImmediateGuiPass(runtime));
        FrameTimeRecorder.InstallIfAsked(runtime);
    }
}

/// <summary>2D drawing over the 3D frame: the renderer hands overlay passes a target whose depth buffer
/// still holds the scene, so depth testing is off while a pass draws and back on after.</summary>
internal static class Overlay2D
{
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}

/// <summary>UTF-8 copies of the texts the passes draw, so drawing a label allocates nothing after its first use.</summary>
internal sealed unsafe class LabelCache
{
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var b)) return b;
        if (_bytes.Count > 256) _bytes.Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        b = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _bytes[text] = b;
        return b;
    }

    public Vector2 Measure(RFont font, string text, float size)
    {
        fixed (byte* p = Get(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 1f);
    }

    public void Draw(RFont font, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Get(text)) Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, 1f, color);
    }

    public void DrawCentered(RFont font, string text, Vector2 center, float size, Raylib_cs.Color color)
    {
        var m = Measure(font, text, size);
        Draw(font, text, center - m * 0.5f, size, color);
    }
}

/// <summary>Draws the buttons the immediate-mode GUI recorded this frame, over the game's own interface.</summary>
internal sealed class ImmediateGuiPass : IDesktopDrawPass
{
    private const string Font = "fonts/DejaVuSans.ttf";
    private const float TextSize = 16f;

    private readonly Runtime _runtime;
    private readonly LabelCache _labels = new();

    public ImmediateGuiPass(Runtime runtime) => _runtime = runtime;

    // Over the canvases, under the simulated ad.
    public int Order => 900;

    public void DrawWorld(DesktopDrawContext context, Camera camera) { }

    public void DrawOverlay(DesktopDrawContext context)
    {
        var buttons = _runtime.Gui.Buttons;
        if (buttons.Count == 0) return;
        Overlay2D.Begin();
        try
        {
            var font = context.FontOf(Font);
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                var r = new Rectangle(b.Rect.X, b.Rect.Y, b.Rect.Width, b.Rect.Height);
                var fill = b.Held ? new Raylib_cs.Color(40, 46, 58, 235) : b.Hover ? new Raylib_cs.Color(96, 106, 128, 235) : new Raylib_cs.Color(64, 72, 90, 225);
                Raylib.DrawRectangleRec(r, fill);
                Raylib.DrawRectangleLinesEx(r, 1f, new Raylib_cs.Color(200, 208, 224, 255));
                // A caption wider than its button is drawn smaller so it stays inside.
                float size = TextSize;
                float wide = _labels.Measure(font, b.Text, size).X;
                float room = r.Width - 6f;
                if (wide > room && room > 0f) size *= room / wide;
                _labels.DrawCentered(font, b.Text, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), size, new Raylib_cs.Color(240, 242, 248, 255));
            }
        }
        finally { Overlay2D.End(); }
    }
}

/// <summary>A small disc in the top-right corner of the game screen that pulses with the simulated haptic
/// output and names what played, so a player sees the feedback a phone would give.</summary>
internal sealed class HapticsIndicatorPass : IDesktopDrawPass
{
    private const string Font = "fonts/DejaVuSans.ttf";
    private const float Hold = 0.35f; // a pulse stays visible at least this long

    private readonly Runtime _runtime;
    private readonly HapticsModule _haptics;
    private readonly LabelCache _labels = new();
    private int _lastPulse;
    private double _pulseTime = -10;
    private float _peak;

    public HapticsIndicatorPass(Runtime runtime)
    {
        _runtime = runtime;
        _haptics = runtime.GetModule<HapticsModule>();
    }

    // Above the simulated-ad overlay: a phone buzzes during an ad too.
    public int Order => 1100;

    public void DrawWorld(DesktopDrawContext context, Camera camera) { }

    public void DrawOverlay(DesktopDrawContext context)
    {
        Overlay2D.Begin();
        try { Draw(context); }
        finally { Overlay2D.End(); }
    }

    private void Draw(DesktopDrawContext context)
    {
        double now = _runtime.Clock.RealtimeSinceStartup;
        float live = _haptics.Intensity;
        if (_haptics.PulseCount != _lastPulse)
        {
            _lastPulse = _haptics.PulseCount;
            _pulseTime = now;
            _peak = 0f;
        }
        float since = (float)(now - _pulseTime);
        if (live > _peak) _peak = live;
        float shown = MathF.Max(live, since < Hold ? _peak * (1f - since / Hold) : 0f);
        float scale = MathF.Max(1f, context.Height / 960f);
        float r = HapticsModule.IndicatorRadius(context.Height);
        var area = HapticsModule.IndicatorArea(context.Width, context.Height);
        // The area is measured from the lower-left corner; drawing goes from the top.
        var c = new Vector2(area.X + area.Width * 0.5f, context.Height - (area.Y + area.Height * 0.5f));
        // The resting ring appears once the game has played its first haptic.
        if (_haptics.PulseCount == 0 && live <= 0f) return;
        Raylib.DrawCircleLinesV(c, r, new Raylib_cs.Color(255, 255, 255, 90));
        if (shown <= 0.001f) return;
        byte a = (byte)(80 + 175 * Math.Clamp(shown, 0f, 1f));
        var col = new Raylib_cs.Color((byte)255, (byte)(200 - 120 * _haptics.Sharpness), (byte)60, a);
        Raylib.DrawCircleV(c, r * (0.45f + 0.55f * shown), col);
        Raylib.DrawRing(c, r * (1.05f + 0.5f * shown), r * (1.15f + 0.5f * shown), 0, 360, 32, new Raylib_cs.Color((byte)255, (byte)220, (byte)120, (byte)(a / 2)));
        var font = context.FontOf(Font);
        string label = _haptics.LastLabel;
        float size = 14f * scale;
        var m = _labels.Measure(font, label, size);
        _labels.Draw(font, label, new Vector2(c.X - r * 1.6f - m.X, c.Y - m.Y * 0.5f), size, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
    }
}

/// <summary>Draws the simulated-ad overlay (a panel labelled "SIMULATED AD" with the buttons "watched to the
/// end" and "closed early") and banner strips, and answers the pending ad when a button is clicked.</summary>
internal sealed class SimulatedAdOverlayPass : IDesktopDrawPass
{
    private const string Font = "fonts/DejaVuSans.ttf";

    private readonly Runtime _runtime;
    private readonly SimulatedAdState _ads;
    private readonly LabelCache _labels = new();

    public SimulatedAdOverlayPass(Runtime runtime)
    {
        _runtime = runtime;
        _ads = runtime.GetModule<ServicesModule>().SimulatedAds;
    }

    public int Order => 1000;

    public void DrawWorld(DesktopDrawContext context, Camera camera) { }

    public void DrawOverlay(DesktopDrawContext context)
    {
        if (_ads.BannerCount == 0 && _ads.Pending == null) return;
        Overlay2D.Begin();
        try { Draw(context); }
        finally { Overlay2D.End(); }
    }

    /// <summary>The two buttons in engine screen coordinates (origin bottom left) for a screen of w × h.</summary>
    internal static void Layout(int w, int h, out Rect panel, out Rect watched, out Rect closed)
    {
        float pw = w * 0.84f, ph = MathF.Min(h * 0.5f, pw * 1.2f);
        panel = new Rect((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
        float bw = pw * 0.8f, bh = MathF.Max(40f, ph * 0.13f);
        float bx = panel.X + (pw - bw) * 0.5f;
        watched = new Rect(bx, panel.Y + ph * 0.08f + bh * 1.35f, bw, bh);
        closed = new Rect(bx, panel.Y + ph * 0.08f, bw, bh);
    }

    private void Draw(DesktopDrawContext context)
    {
        int w = context.Width, h = context.Height;
        var font = context.FontOf(Font);
        float scale = MathF.Max(0.6f, h / 960f);
        for (int i = 0; i < _ads.BannerCount; i++)
        {
            float bh = 56f * scale;
            bool top = _ads.BannerPositionAt(i) == BannerPosition.Top;
            var r = new Rectangle(0, top ? 0 : h - bh, w, bh);
            Raylib.DrawRectangleRec(r, new Raylib_cs.Color(40, 40, 48, 235));
            Raylib.DrawRectangleLinesEx(r, 2f, new Raylib_cs.Color(255, 200, 0, 255));
            _labels.DrawCentered(font, SimulatedAdState.Label, new Vector2(w * 0.5f, r.Y + bh * 0.5f), 20f * scale, new Raylib_cs.Color(255, 200, 0, 255));
        }
        var pending = _ads.Pending;
        if (pending == null) return;
        Layout(w, h, out var panel, out var watched, out var closed);
        HandleClick(watched, closed);
        if (_ads.Pending == null) return;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 170));
        var p = ToRaylib(panel, h);
        Raylib.DrawRectangleRounded(p, 0.06f, 8, new Raylib_cs.Color(250, 250, 245, 255));
        Raylib.DrawRectangleRoundedLines(p, 0.06f, 8, new Raylib_cs.Color(255, 170, 0, 255));
        _labels.DrawCentered(font, SimulatedAdState.Label, new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height * 0.16f), 40f * scale, new Raylib_cs.Color(220, 60, 30, 255));
        string kind = pending.Kind == SimulatedAdKind.Rewarded ? "rewarded video" : "interstitial";
        _labels.DrawCentered(font, kind, new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height * 0.3f), 22f * scale, new Raylib_cs.Color(60, 60, 60, 255));
        _labels.DrawCentered(font, pending.AdUnit, new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height * 0.39f), 18f * scale, new Raylib_cs.Color(110, 110, 110, 255));
        var mouse = context.ToRaylib(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        Button(font, ToRaylib(watched, h), SimulatedAdState.WatchedButton, new Raylib_cs.Color(40, 150, 70, 255), mouse, scale);
        Button(font, ToRaylib(closed, h), SimulatedAdState.ClosedEarlyButton, new Raylib_cs.Color(120, 120, 130, 255), mouse, scale);
    }

    private void HandleClick(Rect watched, Rect closed)
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var m = Input.MousePosition;
        var pt = new Vector2(m.X, m.Y);
        if (watched.Contains(pt)) _ads.AnswerWatched();
        else if (closed.Contains(pt)) _ads.AnswerClosedEarly();
    }

    private void Button(RFont font, Rectangle r, string text, Raylib_cs.Color color, Vector2 mouse, float scale)
    {
        bool hover = Raylib.CheckCollisionPointRec(mouse, r);
        var c = hover ? new Raylib_cs.Color((byte)Math.Min(255, color.R + 30), (byte)Math.Min(255, color.G + 30), (byte)Math.Min(255, color.B + 30), color.A) : color;
        Raylib.DrawRectangleRounded(r, 0.3f, 8, c);
        _labels.DrawCentered(font, text, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 24f * scale, new Raylib_cs.Color(255, 255, 255, 255));
    }

    // Engine rect (origin bottom left) to a Raylib rectangle (origin top left).
    private static Rectangle ToRaylib(Rect r, int h) => new(r.X, h - r.Y - r.Height, r.Width, r.Height);
}
