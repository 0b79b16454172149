using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Input;
using Sundeck.Desktop.Interface;
using Sundeck.Desktop.Platform;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine;
using Sundeck.Engine.Scenes;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// The game window: "Sundeck", portrait 540×960 by default, resizable, back at its last size and place. Each
/// frame: read the devices into the world's input (clicks first), size the viewport, tick the world (which
/// calls <see cref="DrawFrame"/> as its draw step), swap, forget the frame's key-downs, wait for the next
/// frame at the world's target rate. Esc, losing focus or minimising pauses (game time stops, a "Paused"
/// overlay shows); F11 or Alt+Enter toggle borderless fullscreen; closing saves and quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly GameSession _session;
    private readonly World _world;
    private readonly CommandLineOptions _options;
    private readonly DesktopPlatform _platform;
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;
    private readonly DesktopInput _input = new();
    private readonly BotDriver? _bot;
    private readonly Action _draw;
    private bool _paused;
    private bool _wasFocused;
    private bool _lastFrame;
    private WindowGeometry? _windowed;
    private string? _preferencesFile;

    private WindowHost(GameSession session, CommandLineOptions options, DesktopPlatform platform)
    {
        _session = session;
        _world = session.World;
        _options = options;
        _platform = platform;
        string content = Path.Combine(session.ContentRoot, "content");
        _scene = new SceneDrawer(Path.Combine(content, "textures"), _world.Log);
        _ui = new UiDrawer(Path.Combine(content, "fonts", "Comfortaa-Bold.ttf"));
        if (!_ui.Fonts.Loaded) _world.Log.Warn("content/fonts/Comfortaa-Bold.ttf not found; using the built-in font");
        _draw = DrawFrame;
        if (options.Bot) _bot = new BotDriver(session, options.Seed);
    }

    public static int Run(GameSession session, CommandLineOptions options, DesktopPlatform platform, TextWriter output, TextWriter error, QuitSignals quit)
    {
        var startup = Stopwatch.StartNew();
        double sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string geometryFile = session.Paths.WindowStateFile;
        WindowGeometry? saved = WindowGeometry.Load(geometryFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(saved?.Width ?? 540, saved?.Height ?? 960, "Sundeck");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("sundeck: cannot open a window (is there a display? try --headless)");
            return Program.ExitFailure;
        }
        int code;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
            if (saved != null) PlaceOnMonitor(saved);
            using var host = new WindowHost(session, options, platform);
            host._preferencesFile = session.Paths.PreferencesFile;
            // Scripted runs (--frames, --seconds, screenshots) keep the plain window whatever the player chose.
            bool automated = options.Frames != null || options.Seconds != null;
            if (!automated && PlayerPreferences.Load(host._preferencesFile).Fullscreen) host.ToggleFullscreen();
            code = host.Loop(output, error, sinceProcessStart, startup, quit);
            host.SaveGeometry(geometryFile);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return code;
    }

    private int Loop(TextWriter output, TextWriter error, double processStartMs, Stopwatch startup, QuitSignals quit)
    {
        var stats = new FrameStats();
        var draws = new DrawStats();
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds;
        double nextFrame = previous;
        double? firstFrameMs = null;
        long frames = 0;
        bool automated = _options.Frames != null || _options.Seconds != null;
        var work = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !quit.Requested)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            work.Restart();
            HandleWindowKeys(automated);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - previous, 0.0, 0.1);
            previous = now;
            _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!_paused) _input.Poll(_world, _ui);
            if (!_paused) _bot?.BeforeFrame();
            _lastFrame = _options.Frames is int n && frames + 1 >= n;

            Raylib.BeginDrawing();
            try
            {
                if (_paused) DrawFrame();
                else _world.Tick(dt, _draw);
            }
            catch (SceneLoadException e)
            {
                // A scene asked for mid-game was refused: say why and leave; nothing is half loaded.
                Raylib.EndDrawing();
                error.WriteLine($"sundeck: {e.Message}");
                return Program.ExitFailure;
            }
            if (_options.Seconds is float s && _world.Time.Time >= s - 1e-4f && !_lastFrame)
            {
                // The game time is up: this frame is the last one, so it is the one saved.
                _lastFrame = true;
                if (_options.ScreenshotPath != null) Capture(_options.ScreenshotPath, 1);
            }
            Raylib.EndDrawing();
            _world.Input.EndFrame();

            frames++;
            stats.Add(work.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
            draws.Add(_scene.LastDrawCalls, _scene.LastInstances, _scene.LastTriangles, _scene.Culled);
            firstFrameMs ??= processStartMs + startup.Elapsed.TotalMilliseconds;
            if (_lastFrame) break;
            Pace(clock, ref nextFrame);
        }
        if (_options.Frames != null || _options.Seconds != null) HeadlessRunner.Report(output, stats, firstFrameMs, draws);
        _bot?.Finish(output);
        return Program.ExitOk;
    }

    /// <summary>The world's draw step: the 3D view, the interface, the joystick, the pause overlay, then any waiting screenshot.</summary>
    private void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _scene.Draw(_world, w, h);
        _ui.Draw(_world, 1f, h);
        DrawJoystick();
        if (_paused) DrawPaused(w, h);
        while (_platform.TryTakeScreenshot(out string path, out int scale)) Capture(path, scale);
        if (_lastFrame && _options.ScreenshotPath != null && _options.Seconds == null) Capture(_options.ScreenshotPath, 1);
    }

    private void Capture(string path, int scale)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"screenshot {full}: {e.Message}");
            return;
        }
        bool ok;
        if (scale <= 1)
        {
            Image image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        else ok = CaptureScaled(full, scale);
        if (ok) _world.Log.Info($"screenshot saved: {full}");
        else _world.Log.Error($"screenshot {full} could not be written");
    }

    /// <summary>Draws the frame again into a render texture <paramref name="scale"/> times the window's size and saves that.</summary>
    private bool CaptureScaled(string path, int scale)
    {
        int w = Raylib.GetScreenWidth() * scale, h = Raylib.GetScreenHeight() * scale;
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return false;
        Raylib.BeginTextureMode(target);
        _scene.Draw(_world, w, h);
        _ui.Draw(_world, scale, h);
        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return ok;
    }

    private void DrawJoystick()
    {
        FloatingJoystick js = _input.Joystick;
        if (!js.Active) return;
        float k = _world.Screen.UiScale;
        float r = js.Radius * k;
        Vector2 b = js.Base;
        Raylib.DrawCircleV(b, r, new Raylib_cs.Color(20, 40, 70, 60));
        Raylib.DrawRing(b, r - 6f * k, r, 0, 360, 48, new Raylib_cs.Color(255, 255, 255, 200));
        Vector2 knob = js.KnobPosition(k);
        Raylib.DrawCircleV(knob + new Vector2(0, 3f * k), r * 0.42f, new Raylib_cs.Color(20, 40, 70, 70));
        Raylib.DrawCircleV(knob, r * 0.42f, new Raylib_cs.Color(255, 255, 255, 235));
        Raylib.DrawRing(knob, r * 0.30f, r * 0.42f, 0, 360, 32, new Raylib_cs.Color(210, 225, 240, 255));
    }

    private void DrawPaused(int w, int h)
    {
        float k = _world.Screen.UiScale;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 25, 45, 110));
        var size = new Vector2(320f, 150f) * k;
        var min = new Vector2(w, h) / 2 - size / 2;
        Raylib.DrawRectangleRounded(new Rectangle(min + new Vector2(0, 6f * k), size), 0.3f, 8, new Raylib_cs.Color(10, 25, 45, 80));
        Raylib.DrawRectangleRounded(new Rectangle(min, size), 0.3f, 8, new Raylib_cs.Color(255, 255, 255, 245));
        CenterText("Paused", new Vector2(w / 2f, min.Y + 56f * k), 58f * k, new Raylib_cs.Color(40, 60, 90, 255));
        CenterText("Esc or click to play", new Vector2(w / 2f, min.Y + 112f * k), 22f * k, new Raylib_cs.Color(110, 130, 155, 255));
    }

    private void CenterText(string text, Vector2 centre, float size, Raylib_cs.Color color)
    {
        float width = _ui.Fonts.Measure(text, size);
        _ui.Fonts.DrawLine(text, centre - new Vector2(width / 2, size / 2), size, color);
    }

    private void HandleWindowKeys(bool automated)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            if (_preferencesFile != null && !new PlayerPreferences(IsBorderless()).Save(_preferencesFile))
                _world.Log.Warn($"fullscreen choice not saved to {_preferencesFile}");
        }
        bool focused = Raylib.IsWindowFocused();
        if (_paused)
        {
            bool resume = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Left)
                || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter);
            if (resume && !Raylib.IsWindowMinimized()) _paused = false;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape)
            || Raylib.IsWindowMinimized()
            // Only a focus the window had and lost pauses: under a bare X server it may never get focus at all,
            // and scripted runs (--frames, --seconds) must keep time moving.
            || (!automated && _wasFocused && !focused))
        {
            _paused = true;
            _input.Cancel(_world, _ui);
        }
        _wasFocused = focused;
    }

    private void ToggleFullscreen()
    {
        if (!IsBorderless()) _windowed = CurrentGeometry();
        Raylib.ToggleBorderlessWindowed();
    }

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowGeometry CurrentGeometry()
    {
        Vector2 p = Raylib.GetWindowPosition();
        return new WindowGeometry((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void SaveGeometry(string file)
    {
        WindowGeometry g = IsBorderless() && _windowed != null ? _windowed : CurrentGeometry();
        if (g.IsSane && !g.Save(file)) _world.Log.Warn($"window size and place not saved to {file}");
    }

    /// <summary>Puts the window where it was, as long as that is still on a monitor.</summary>
    private static void PlaceOnMonitor(WindowGeometry g)
    {
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        bool visible = g.X + 80 > origin.X && g.Y + 40 > origin.Y && g.X < origin.X + mw - 80 && g.Y < origin.Y + mh - 40;
        if (visible) Raylib.SetWindowPosition(g.X, g.Y);
    }

    /// <summary>Waits for the next frame at the world's target rate (sleep most of the wait, spin the rest).</summary>
    private void Pace(Stopwatch clock, ref double nextFrame)
    {
        int fps = _world.TargetFrameRate;
        if (fps <= 0) return;
        double period = 1.0 / fps;
        nextFrame += period;
        double now = clock.Elapsed.TotalSeconds;
        if (nextFrame < now - period) nextFrame = now;
        double wait = nextFrame - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < nextFrame) Thread.SpinWait(64);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
    }
}
