using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Runs the game in a resizable portrait window: the game renders into a target of the game screen's
/// size, shown letterboxed. Real clock (a fixed 1/60 s step with --frames, so runs repeat). Keys of
/// its own: F3 debug overlay, F11 fullscreen, F12 screenshot (into the "screenshots" folder of the user
/// data folder); everything else (Esc too) goes to the game. Prefs are saved about once a second while
/// they change, on pause and focus loss, and at quit; SIGTERM and SIGINT quit like closing the window.
/// </summary>
public static class DesktopHost
{
    public const string WindowTitle = "Agency";
    private const string OverlayFont = "fonts/DejaVuSans.ttf";

    /// <summary>Exit codes: 0 done, 1 the display, the window or OpenGL could not open, 2 bad arguments,
    /// 3 the --screenshot file could not be written.</summary>
    public const int ExitScreenshotFailed = 3;

    /// <summary>The user data subfolder F12 writes screenshots into.</summary>
    public const string ScreenshotsFolder = "screenshots";

    /// <param name="configure">Called with each new runtime before its scene loads (the app adds its
    /// development-only modules here).</param>
    public static int Run(string[] args, ContentRegistry content, Action<Runtime>? configure = null)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Agency: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ListScenes)
        {
            foreach (var s in content.Scenes)
                Console.WriteLine(string.IsNullOrEmpty(s.Description) ? s.Name : s.Name + " - " + s.Description);
            return 0;
        }
        string? scene = options.Scene ?? content.DefaultScene ?? (content.Scenes.Count > 0 ? content.Scenes[0].Name : null);
        if (scene == null || content.GetScene(scene) == null)
        {
            Console.Error.WriteLine("Agency: no scene named \"" + (scene ?? "") + "\" (--list-scenes shows them)");
            return 2;
        }
        return new Session(options, content, scene, configure).Run();
    }

    private sealed class Session
    {
        private readonly HostOptions _o;
        private readonly ContentRegistry _content;
        private readonly string _scene;
        private readonly Action<Runtime>? _configure;
        private Runtime _runtime = null!;
        private DesktopRenderer _renderer = null!;
        private RenderingModule _rm = null!;
        private bool _overlay;
        private bool _wasMinimized, _wasFocused = true;
        private long _allocLastFrame;
        private readonly float[] _frameTimes = new float[60];
        private int _frameIndex;
        private readonly char[] _textBuffer = new char[128];
        private volatile int _quitSignal;
        private DesktopInputSource? _input;

        public Session(HostOptions o, ContentRegistry content, string scene, Action<Runtime>? configure)
        {
            _o = o;
            _content = content;
            _scene = scene;
            _configure = configure;
        }

        public int Run()
        {
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
            if (!OpenWindow()) return 1;
            // The game's log also goes to a rolling file in the user-data folder.
            RollingFileLogSink? fileLog = null;
            try { fileLog = Log.EnableFileSink(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine("Agency: no log file: " + e.Message);
            }
            try
            {
                CreateRuntime();
                return Loop();
            }
            finally
            {
                try
                {
                    _runtime?.Dispose();
                }
                catch (Exception e) { Log.Exception(e); }
                _input?.Dispose();
                Raylib.CloseWindow();
                if (fileLog != null)
                {
                    Log.RemoveSink(fileLog);
                    fileLog.Dispose();
                }
            }
        }

        // The first signal asks for a clean quit at the end of the frame (prefs saved, scenes torn down, exit 0);
        // a second one, while that quit has not happened, ends the process the usual way.
        private void OnQuitSignal(PosixSignalContext context)
        {
            if (Interlocked.Exchange(ref _quitSignal, (int)context.Signal) != 0) return;
            context.Cancel = true;
        }

        private bool OpenWindow()
        {
            if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Console.Error.WriteLine("Agency: cannot open a window: no display (DISPLAY is not set; run under xvfb-run on a machine without a screen)");
                return false;
            }
            // The window library crashes the process on a display that does not exist: ask first, and hold
            // that connection until the window is open so the server does not reset in between.
            if (!X11.CanOpenDisplay(out string displayProblem, out IntPtr probe))
            {
                Console.Error.WriteLine("Agency: cannot open a window: " + displayProblem +
                                        " (check DISPLAY, or run under xvfb-run on a machine without a screen)");
                return false;
            }
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                var flags = ConfigFlags.ResizableWindow;
                if (_o.Frames == null) flags |= ConfigFlags.VSyncHint;
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(_o.Width, _o.Height, WindowTitle);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Console.Error.WriteLine("Agency: cannot open a window: " + e.Message);
                return false;
            }
            finally
            {
                X11.CloseProbe(ref probe);
            }
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Agency: cannot open a window (no display or no OpenGL)");
                return false;
            }
            if (Rlgl.GetVersion() is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20)
            {
                Console.Error.WriteLine("Agency: OpenGL 3.3 is needed; this display offers " + Rlgl.GetVersion());
                Raylib.CloseWindow();
                return false;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            if (_o.Frames == null) Raylib.SetTargetFPS(60);
            return true;
        }

        private void CreateRuntime()
        {
            // Each game keeps its own saved values: the default scene (the main game) in "prefs.json", every
            // other scene in a file of its own.
            _runtime = new Runtime(_content, new FilePrefsStore(UserData.Path(_content.PrefsFileFor(_scene))), _o.Seed);
            _runtime.AddModule(new PrefsAutoSaveModule());
            _rm = _runtime.GetModule<RenderingModule>();
            _rm.Screen.Width = _o.Width;
            _rm.Screen.Height = _o.Height;
            _rm.Screen.FullScreenRequested = SetFullScreen;
            _renderer = new DesktopRenderer();
            _runtime.AddModule(_renderer);
            _renderer.AddPass(new UI.UiDrawPass(_runtime));
            DesktopServices.Install(_runtime);
            _rm.Device = new DesktopGraphicsDevice(_renderer);
            _input = new DesktopInputSource { WindowToScreen = WindowToScreen };
            _runtime.Input.Source = _input;
            if (_o.FullScreen) SetFullScreen(true);
            _configure?.Invoke(_runtime);
            _runtime.Scenes.LoadSceneNow(_scene);
        }

        private int Loop()
        {
            int frames = 0;
            int exitCode = 0;
            var clock = Stopwatch.StartNew();
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (_quitSignal != 0)
                {
                    Log.Info("Quitting on " + ((PosixSignal)_quitSignal).ToString());
                    break;
                }
                HandleWindowState();
                float dt = _o.Frames != null ? 1f / 60f : Raylib.GetFrameTime();
                bool last = _o.Frames != null && frames + 1 >= _o.Frames.Value;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                long before = GC.GetAllocatedBytesForCurrentThread();
                _runtime.Step(dt);
                _allocLastFrame = GC.GetAllocatedBytesForCurrentThread() - before;
                // After the step: the runtime's input holds this frame's keys, taps inside one frame included.
                HandleHostKeys();
                _frameTimes[_frameIndex++ % _frameTimes.Length] = Raylib.GetFrameTime();
                DrawGameToWindow();
                if (_overlay) DrawOverlay();
                if (_pendingShot != null)
                {
                    WriteScreenshot(_pendingShot);
                    _pendingShot = null;
                }
                bool quitting = last || _runtime.QuitRequested;
                if (quitting && _o.ScreenshotPath != null && !WriteScreenshot(_o.ScreenshotPath)) exitCode = ExitScreenshotFailed;
                Raylib.EndDrawing();
                frames++;
                if (quitting) break;
            }
            if (_o.Frames != null)
            {
                double secs = clock.Elapsed.TotalSeconds;
                double fps = secs > 0 ? frames / secs : 0;
                Console.WriteLine("Frames: " + frames.ToString(CultureInfo.InvariantCulture) + ", average fps: "
                    + fps.ToString("F1", CultureInfo.InvariantCulture));
            }
            return exitCode;
        }

        // ---- window ----

        private void Letterbox(out float scale, out float offX, out float offY)
        {
            float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            float gw = _rm.Screen.Width, gh = _rm.Screen.Height;
            scale = MathF.Min(ww / gw, wh / gh);
            if (scale <= 0f) scale = 1f;
            offX = (ww - gw * scale) * 0.5f;
            offY = (wh - gh * scale) * 0.5f;
        }

        /// <summary>Window pixels (top-left origin) to game screen pixels (bottom-left origin).</summary>
        private Vector2 WindowToScreen(Vector2 window)
        {
            Letterbox(out float s, out float ox, out float oy);
            float x = (window.X - ox) / s;
            float yTop = (window.Y - oy) / s;
            return new Vector2(x, _rm.Screen.Height - 1 - yTop);
        }

        private void DrawGameToWindow()
        {
            var target = _renderer.GameTarget;
            if (target.Id == 0) return;
            Letterbox(out float s, out float ox, out float oy);
            float gw = target.Texture.Width, gh = target.Texture.Height;
            // Shown as it is: the game image's alpha does not blend with the window.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, gw, -gh), new Rectangle(ox, oy, gw * s, gh * s), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
        }

        private void SetFullScreen(bool on)
        {
            bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (now != on) Raylib.ToggleBorderlessWindowed();
            _rm.Screen.FullScreen = on;
        }

        private void HandleHostKeys()
        {
            var input = _runtime.Input;
            if (input.GetKeyDown(KeyCode.F3))
            {
                _overlay = !_overlay;
                _renderer.ShowDebug = _overlay;
            }
            if (input.GetKeyDown(KeyCode.F11)) SetFullScreen(!_rm.Screen.FullScreen);
            if (input.GetKeyDown(KeyCode.F12)) _pendingShot = NextScreenshotPath();
        }

        /// <summary>A new file in the screenshots folder of the user data folder, or null (logged) when that
        /// folder cannot be made. Names carry the local time to the millisecond and a number when taken.</summary>
        private static string? NextScreenshotPath()
        {
            try
            {
                string folder = UserData.Path(ScreenshotsFolder);
                Directory.CreateDirectory(folder);
                string stem = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                string path = Path.Combine(folder, stem + ".png");
                for (int n = 2; File.Exists(path); n++)
                    path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screenshot not taken: the screenshots folder in \"" + LogText.Escape(UserData.Root) + "\" cannot be made (" + e.GetType().Name + ")");
                return null;
            }
        }

        private string? _pendingShot;

        private void HandleWindowState()
        {
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != _wasMinimized)
            {
                _wasMinimized = minimized;
                _runtime.SetApplicationPaused(minimized);
            }
            bool focused = Raylib.IsWindowFocused();
            if (focused != _wasFocused)
            {
                _wasFocused = focused;
                _runtime.SetApplicationFocused(focused);
            }
        }

        /// <summary>Writes a PNG of the window; false (logged) when it could not be written.</summary>
        private static bool WriteScreenshot(string path)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Rlgl.DrawRenderBatchActive(); // the frame's 2D drawing is still batched
                var img = Raylib.LoadImageFromScreen();
                bool ok = Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
                if (!ok) Log.Error("Screenshot could not be written to " + LogText.Escape(path));
                else Log.Info("Screenshot written to " + LogText.Escape(path));
                return ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screenshot could not be written to " + LogText.Escape(path) + ": " + e.GetType().Name);
                return false;
            }
        }

        // ---- overlay ----

        private void DrawOverlay()
        {
            var font = _renderer.Fonts.Get(OverlayFont);
            float avg = 0f;
            int n = Math.Min(_frameIndex, _frameTimes.Length);
            for (int i = 0; i < n; i++) avg += _frameTimes[i];
            avg = n > 0 ? avg / n : 0f;
            int len = 0;
            Append(ref len, "fps ");
            Append(ref len, avg > 0 ? (int)MathF.Round(1f / avg) : 0);
            Append(ref len, "  frame ");
            Append(ref len, (int)MathF.Round(avg * 1000f));
            Append(ref len, " ms  alloc ");
            Append(ref len, (int)Math.Min(int.MaxValue, _allocLastFrame));
            Append(ref len, " B/frame");
            var text = new string(_textBuffer, 0, len);
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), 30, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawTextEx(font, text, new Vector2(8, 5), 20, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            var selected = _rm.Selected;
            if (selected != null)
            {
                len = 0;
                Append(ref len, "selected: ");
                Append(ref len, selected.Name);
                Raylib.DrawRectangle(0, 30, Raylib.GetScreenWidth(), 26, new Raylib_cs.Color(0, 0, 0, 160));
                Raylib.DrawTextEx(font, new string(_textBuffer, 0, len), new Vector2(8, 33), 18, 0f, new Raylib_cs.Color(255, 190, 90, 255));
            }
        }

        private void Append(ref int len, string s)
        {
            foreach (char c in s) if (len < _textBuffer.Length) _textBuffer[len++] = c;
        }

        private void Append(ref int len, int v)
        {
            Span<char> tmp = stackalloc char[12];
            if (v.TryFormat(tmp, out int w, default, CultureInfo.InvariantCulture))
                for (int i = 0; i < w && len < _textBuffer.Length; i++) _textBuffer[len++] = tmp[i];
        }
    }
}
