using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Audio;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Input;
using Sundeck.Desktop.Interface;
using Sundeck.Desktop.Menus;
using Sundeck.Desktop.Platform;
using Sundeck.Desktop.Preferences;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// The game window: "Sundeck", portrait 540×960 by default, resizable, back at its last size and place. Each
/// frame: read the devices into the world's input (clicks first), size the viewport, tick the world (which
/// calls <see cref="DrawFrame"/> as its draw step), swap, forget the frame's key-downs, wait for the next
/// frame at the world's target rate, reading the window's events every millisecond meanwhile. Esc, losing focus or
/// minimising pauses (game time stops; the pause card with Resume, Settings, How to play and Quit shows over the
/// dimmed game); the gear button opens the settings straight away; F11 or Alt+Enter toggle borderless fullscreen;
/// closing, or Quit on the pause card, saves and quits. After each frame the frame's sounds play.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly World _world;
    private readonly CommandLineOptions _options;
    private readonly DesktopPlatform _platform;
    private readonly SceneDrawer _scene;
    private readonly ScaledView _view = new();
    private readonly UiDrawer _ui;
    private readonly DesktopInput _input = new();
    private readonly EventPump _events = new();
    private readonly PauseCard _pause = new();
    private readonly SaveNotice _saveNotice = new();
    private int _pausePressed = -1;
    private Vector2 _pausePointer;
    private bool _pauseActed;
    private bool _quit;
    private readonly BotDriver? _bot;
    private readonly Recording.SessionTape? _tape;
    private readonly Watching.LiveReload? _live;
    private readonly LevelErrorPanel _levelErrors = new();
    private readonly TapeBadge? _tapeBadge;
    private readonly Action _draw;
    private readonly MenuController _menus;
    private readonly AudioPlayer _audio;
    private bool _paused;
    private bool _helpPending;
    private bool _notSavingPending;
    private bool _quitUnsaved;
    private bool _wasFocused;
    private bool _lastFrame;
    private bool _screenshotFailed;
    private WindowGeometry? _windowed;
    private string? _preferencesFile;
    private string? _captureFile;
    private readonly FrameCaptureSeries _captures = new();

    private WindowHost(GameSession session, CommandLineOptions options, DesktopPlatform platform, PlayerPreferences preferences, Recording.SessionTape? tape)
    {
        _tape = tape;
        if (tape != null)
            _tapeBadge = options.ReplayPath != null ? new TapeBadge("REPLAY", new Raylib_cs.Color(90, 200, 120, 255)) : new TapeBadge("REC", new Raylib_cs.Color(230, 60, 50, 255));
        _world = session.World;
        if (options.Watch && session.Scene != null)
            _live = new Watching.LiveReload(_world, GameSession.CreateLoader(), session.SceneName, session.Scene.Path, session.Scene.Files);
        _options = options;
        _platform = platform;
        string content = Path.Combine(session.ContentRoot, "content");
        _scene = new SceneDrawer(Path.Combine(content, "textures"), _world.Log);
        _ui = new UiDrawer(Path.Combine(content, "fonts", "Comfortaa-Bold.ttf"));
        if (!_ui.Fonts.Loaded) _world.Log.Warn("content/fonts/Comfortaa-Bold.ttf not found; using the built-in font");
        _draw = DrawFrame;
        _menus = new MenuController(_ui.Fonts, preferences);
        _audio = AudioPlayer.Open(_world.Log, options.RecordSoundPath);
        ApplySound();
        _pause.Add("Resume", Resume);
        _pause.Add(MenuTexts.Title(MenuCard.Settings), () => OpenCard(MenuCard.Settings));
        _pause.Add(MenuTexts.Title(MenuCard.Help), () => OpenCard(MenuCard.Help));
        _pause.Add("Quit", () => _quit = true);
        if (options.Bot) _bot = new BotDriver(session, options.Seed);
    }

    public static int Run(GameSession session, CommandLineOptions options, DesktopPlatform platform, TextWriter output, TextWriter error, QuitSignals quit, Recording.SessionTape? tape = null)
    {
        var startup = Stopwatch.StartNew();
        double sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string geometryFile = session.Paths.WindowStateFile;
        WindowGeometry? saved = WindowGeometry.Load(geometryFile, session.World.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Opened at the remembered size only when it is plausible; it is fitted to the real monitor right after.
        bool plausible = saved != null && saved.Width <= WindowGeometry.LargestOpenSize && saved.Height <= WindowGeometry.LargestOpenSize;
        Raylib.InitWindow(plausible ? saved!.Width : 540, plausible ? saved!.Height : 960, "Sundeck");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("sundeck: cannot open a window (is there a display? try --headless)");
            return ExitCodes.Failure;
        }
        WindowHost? running = null;
        WatchDisplay(session, output, () => running);
        int code;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
            if (saved != null) PlaceOnMonitor(saved);
            PlayerPreferences preferences = PlayerPreferences.Load(session.Paths.PreferencesFile, session.World.Log);
            using var host = new WindowHost(session, options, platform, preferences, tape);
            running = host;
            host._preferencesFile = session.Paths.PreferencesFile;
            host._captureFile = Path.Combine(session.Paths.DataDirectory, CaptureFileName);
            // Scripted runs (--frames, --seconds, screenshots) keep the plain window whatever the player chose,
            // and neither they nor the bot stop on the help card.
            bool automated = options.Frames != null || options.Seconds != null;
            if (!automated && preferences.Fullscreen) host.ToggleFullscreen();
            // The help card waits for the first frame, so the venue shows behind it.
            host._helpPending = !automated && !options.Bot && options.ReplayPath == null && !preferences.HelpSeen;
            // A session that cannot save asks first whether to play so (the notice at the foot stays either way).
            host._menus.Menus.NotSavingReason = session.NotSavingReason ?? "";
            host._notSavingPending = !automated && !options.Bot && options.ReplayPath == null && session.NotSavingReason != null;
            code = host.Loop(output, error, sinceProcessStart, startup, quit);
            host.SaveGeometry(geometryFile);
            if (host._quitUnsaved)
            {
                error.WriteLine($"sundeck: {session.NotSavingReason}: nothing could be saved, and the player chose to quit");
                code = ExitCodes.Failure;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>
    /// A display that goes away ends the game the way closing the window does: one log line, the bot's report,
    /// the final save, then the process ends with <see cref="ExitCodes.DisplayLost"/> (see <see cref="X11DisplayWatch"/>).
    /// </summary>
    private static void WatchDisplay(GameSession session, TextWriter output, Func<WindowHost?> running)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        X11DisplayWatch.Install(what =>
        {
            session.World.Log.Warn($"the display {display} went away ({what}): closing normally with a final save");
            running()?._bot?.Finish(output);
            session.Close();
        });
    }

    /// <summary>What one run of the window loop measures and keeps from frame to frame.</summary>
    private sealed class LoopRun(World world, CommandLineOptions options)
    {
        public FrameStats Stats { get; } = new();
        public FrameStepMeter? Steps { get; } = HeadlessRunner.StepMeter(world, options);
        public DrawStats Draws { get; } = new();
        public Stopwatch Clock { get; } = Stopwatch.StartNew();
        public Stopwatch Work { get; } = new();
        public double Previous;
        public double NextFrame;
        public double? FirstFrameMs;
        public long Frames;
        public bool Automated { get; } = options.Frames != null || options.Seconds != null;
        public bool Replaying { get; } = options.ReplayPath != null;
    }

    private int Loop(TextWriter output, TextWriter error, double processStartMs, Stopwatch startup, QuitSignals quit)
    {
        var run = new LoopRun(_world, _options);
        run.Previous = run.NextFrame = run.Clock.Elapsed.TotalSeconds;
        while (!_quit && !quit.Requested && !Raylib.WindowShouldClose() && _tape is not { Over: true })
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            run.Work.Restart();
            HandleWindowKeys(run.Automated);
            double now = run.Clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - run.Previous, 0.0, 0.1);
            float real = (float)(now - run.Previous);
            run.Previous = now;
            bool stopped = ReadInput(run, out bool reloaded);
            _lastFrame = _options.Frames is int n && run.Frames + 1 >= n;
            if (!RunFrame(stopped, dt, error)) return ExitCodes.Failure;
            AfterFrame(output, real, reloaded);
            Account(run, allocated, processStartMs, startup);
            // After the frame's figures: the capture's own time and bytes are not the game's.
            if (run.Automated && _captureFile != null) _captures.Offer(_scene, run.Frames, _lastFrame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (_lastFrame) break;
            Pace(run.Clock, ref run.NextFrame);
        }
        if (quit.ClosingNote is string note) _world.Log.Info(note);
        return Finish(run, output, error);
    }

    /// <summary>The menus, then the devices (or the replay), the bot and a live reload; true while the game is stopped (paused, a card open).</summary>
    private bool ReadInput(LoopRun run, out bool reloaded)
    {
        _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool menusTookPointer = false;
        // A card the pause card's Enter has just opened must not take that same Enter as its own press.
        if ((!_paused || _menus.Menus.IsOpen) && !_pauseActed) Carry(_menus.Update(_world, _events, out menusTookPointer));
        bool stopped = _paused || _menus.Menus.IsOpen;
        // A replay's input is the record's: the devices only pause, resume and close the window.
        if (!stopped && !menusTookPointer && !run.Replaying) _input.Poll(_world, _ui, _events);
        _events.EndFrame();
        if (!stopped) _bot?.BeforeFrame();
        // Between frames, while the game runs (a scene loaded under a card would be drawn before its first frame).
        reloaded = !stopped && _live?.Update() == true;
        return stopped;
    }

    /// <summary>One frame drawn: the world's tick (or, stopped, only the drawing). False when a scene asked for mid-game was refused.</summary>
    private bool RunFrame(bool stopped, float dt, TextWriter error)
    {
        Raylib.BeginDrawing();
        try
        {
            if (stopped) DrawFrame();
            else
            {
                if (_tape != null) dt = _tape.BeforeFrame(_world, dt);
                _world.Tick(dt, _draw);
                _tape?.AfterFrame(_world);
            }
        }
        catch (SceneLoadException e)
        {
            // Say why and leave; nothing is half loaded.
            Raylib.EndDrawing();
            error.WriteLine($"sundeck: {e.Message}");
            return false;
        }
        if (_options.Seconds is float s && _world.Time.Time >= s - 1e-4f && !_lastFrame)
        {
            // The game time is up: this frame is the last one, so it is the one saved.
            _lastFrame = true;
            if (_options.ScreenshotPath != null) CaptureAsked();
        }
        Raylib.EndDrawing();
        return true;
    }

    private void AfterFrame(TextWriter output, float real, bool reloaded)
    {
        _events.Sample();
        if (reloaded) _live!.FrameShown(output);
        _world.Input.EndFrame();
        _audio.Update(_world, real);
    }

    /// <summary>The frame's time, allocation and drawing counts; the cards asked for at start (help, not saving) open after the first frame.</summary>
    private void Account(LoopRun run, long allocated, double processStartMs, Stopwatch startup)
    {
        run.Frames++;
        run.Stats.Add(run.Work.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
        if (run.Frames == FrameStats.WarmupFrames) run.Steps?.Reset();
        run.Draws.Add(_scene.LastDrawCalls, _scene.LastInstances, _scene.LastTriangles, _scene.Culled);
        run.FirstFrameMs ??= processStartMs + startup.Elapsed.TotalMilliseconds;
        if (_helpPending)
        {
            _helpPending = false;
            OpenCard(MenuCard.Help);
            Carry(_menus.Menus.HelpShown());
        }
        if (_notSavingPending)
        {
            // On top of the help card: the choice comes first.
            _notSavingPending = false;
            OpenCard(MenuCard.NotSaving);
        }
    }

    private int Finish(LoopRun run, TextWriter output, TextWriter error)
    {
        _world.FrameProbe = null;
        if (run.Automated)
        {
            HeadlessRunner.Report(output, run.Stats, run.FirstFrameMs, run.Draws, run.Steps);
            WriteCapture(output, error);
            _ui.Labels.Report(output);
        }
        _bot?.Finish(output);
        int code = _tape?.Finish(_world, output, error) ?? ExitCodes.Ok;
        if (_screenshotFailed)
        {
            error.WriteLine($"sundeck: the screenshot {Path.GetFullPath(_options.ScreenshotPath!)} could not be written");
            return ExitCodes.Failure;
        }
        return code;
    }

    /// <summary>The name of the run's frame captures in the data folder (see <see cref="FrameCaptureSeries"/>).</summary>
    public const string CaptureFileName = "frame.draw";

    // A scripted run leaves what its frames drew, for the bare program of bench/baseline.sh to draw the same.
    private void WriteCapture(TextWriter output, TextWriter error)
    {
        if (_captureFile == null || _captures.Frames.Count == 0) return;
        try
        {
            FrameCapture.WriteAll(_captureFile, _captures.Frames);
            output.WriteLine($"the draws of {_captures.Frames.Count} frames captured in {_captureFile}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sundeck: the frame capture {_captureFile} could not be written: {e.Message}");
        }
    }

    /// <summary>The world's draw step: the 3D view, the interface, the joystick, the pause overlay, then any waiting screenshot.</summary>
    private void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A slow frame reads the window's events on the way too: a click shorter than the frame is split by a poll.
        _events.Poll();
        bool running = !_paused && !_menus.Menus.IsOpen;
        var ui = new Vector2(_world.Screen.UiWidth, _world.Screen.UiHeight);
        MenuRect gear = MenuLayout.Gear(ui);
        _ui.Prepare(_world, running ? new ScreenRect(gear.Min, gear.Size) : null, _scene.Markers, running);
        _view.Draw(_scene, _world, w, h, _ui.Covers);
        _events.Poll();
        _ui.Draw(_world, 1f, h);
        DrawJoystick();
        if (_menus.Menus.IsOpen) _menus.DrawCard(_world, w, h);
        else if (_paused) DrawPaused(w, h);
        else _menus.DrawGear(_world);
        _saveNotice.Draw(_ui.Fonts, _world.Settings, _world.Screen.UiScale, w, h);
        if (_live != null) _levelErrors.Draw(_ui.Fonts, _live.Errors, _world.Screen.UiScale, w, h);
        _tapeBadge?.Draw(_ui.Fonts, _world.Time.TimeAsDouble, _world.Screen.UiScale, h);
        while (_platform.TryTakeScreenshot(out string path, out int scale)) Capture(path, scale);
        if (_lastFrame && _options.ScreenshotPath != null && _options.Seconds == null) CaptureAsked();
    }

    /// <summary>The --screenshot of the last frame; a file that cannot be written makes the run fail.</summary>
    private void CaptureAsked()
    {
        if (!Capture(_options.ScreenshotPath!, 1)) _screenshotFailed = true;
    }

    private bool Capture(string path, int scale)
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
            return false;
        }
        if (Directory.Exists(full))
        {
            _world.Log.Error($"screenshot {full}: it is a folder");
            return false;
        }
        bool ok;
        if (scale <= 1)
        {
            Image image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        else ok = CaptureScaled(full, scale);
        // The image library may say it wrote a file it did not: only a file that is there counts.
        ok = ok && File.Exists(full);
        if (ok) _world.Log.Info($"screenshot saved: {full}");
        else _world.Log.Error($"screenshot {full} could not be written");
        return ok;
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
        _pause.Draw(_ui.Fonts, w, h, k, _pausePressed);
    }

    /// <summary>
    /// The pause card's clicks: a button runs when the press and the release both land on it (a quick click
    /// between two frames counts too). Presses elsewhere do nothing.
    /// </summary>
    private void HandlePauseCard()
    {
        PointerFrame frame = _events.Pointer.Take();
        float k = _world.Screen.UiScale;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Vector2 pointer = Raylib.GetMousePosition();
        // The pointer focuses what it moves over, as on the menus' cards; a pointer at rest leaves the keys' focus.
        if (pointer != _pausePointer) _pause.FocusOn(_pause.HitTest(pointer, w, h, k));
        _pausePointer = pointer;
        if (CardKeys.Up(_events)) _pause.MoveFocus(-1);
        if (CardKeys.Down(_events)) _pause.MoveFocus(1);
        if (CardKeys.Activate(_events))
        {
            _world.Sounds.Play(Sundeck.Engine.Audio.SoundCue.ButtonClick);
            _pauseActed = true;
            _pause.Activate();
            return;
        }
        if (frame.Pressed) _pausePressed = _pause.HitTest(frame.PressPosition, w, h, k);
        if (!frame.Released) return;
        int released = _pause.HitTest(frame.ReleasePosition, w, h, k);
        int pressed = _pausePressed;
        _pausePressed = -1;
        if (pressed < 0 || pressed != released) return;
        _world.Sounds.Play(Sundeck.Engine.Audio.SoundCue.ButtonClick);
        _pause.Click(pressed);
    }

    private void Resume()
    {
        if (Raylib.IsWindowMinimized()) return;
        _paused = false;
        _events.Pointer.Clear();
    }

    private void HandleWindowKeys(bool automated)
    {
        _pauseActed = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_events.KeyPressed(KeyboardKey.F11) || (alt && _events.KeyPressed(KeyboardKey.Enter)))
            Carry(MenuCommand.ToggleFullscreen);
        bool focused = Raylib.IsWindowFocused();
        bool start = _events.PadPressed(GamepadButton.MiddleRight);
        // An open card of the menus reads its own keys (Esc goes back there).
        if (_menus.Menus.IsOpen) { /* the menus' Update has the keys */ }
        else if (_paused)
        {
            if (CardKeys.Back(_events) || start) Resume();
            else HandlePauseCard();
        }
        else if (_events.KeyPressed(KeyboardKey.Escape) || start
            || Raylib.IsWindowMinimized()
            // Only a focus the window had and lost pauses: under a bare X server it may never get focus at all,
            // and scripted runs (--frames, --seconds) must keep time moving.
            // Nor under --watch, where the focus goes to the editor the level is saved from.
            || (!automated && !_options.Watch && _wasFocused && !focused))
        {
            _paused = true;
            _pausePressed = -1;
            _pause.Reset();
            _input.Cancel(_world, _ui, _events);
        }
        _wasFocused = focused;
    }

    private void OpenCard(MenuCard card)
    {
        _menus.Menus.Open(card);
        _input.Cancel(_world, _ui, _events);
    }

    /// <summary>Carries out what a menu action asks of the window.</summary>
    private void Carry(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Closed:
                // Back on the pause card when the cards were opened from it, else back in the game.
                _events.Pointer.Clear();
                break;
            case MenuCommand.ToggleFullscreen:
                ToggleFullscreen();
                Carry(_menus.Menus.FullscreenChanged(IsBorderless()));
                break;
            case MenuCommand.ResetProgress:
                ProgressReset.Run(_world);
                _tape?.ProgressReset();
                _paused = false;
                _input.Cancel(_world, _ui, _events);
                break;
            case MenuCommand.Quit:
                _quitUnsaved = true;
                _quit = true;
                break;
            case MenuCommand.PreferencesChanged:
                ApplySound();
                if (!_menus.Dragging) SavePreferences();
                break;
        }
    }

    private void ApplySound()
    {
        PlayerPreferences p = _menus.Menus.Preferences;
        _audio.Apply(p.SoundEffects, p.Music, p.MasterVolume);
        _view.Scale = p.RenderScale;
    }

    private void SavePreferences()
    {
        if (_preferencesFile != null && !_menus.Menus.Preferences.Save(_preferencesFile))
            _world.Log.Warn($"preferences not saved to {_preferencesFile}");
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

    /// <summary>Gives the window its remembered size and place, made to fit the monitor it opened on.</summary>
    private static void PlaceOnMonitor(WindowGeometry saved)
    {
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        WindowGeometry g = saved.FitTo((int)origin.X, (int)origin.Y, mw, mh);
        if (g.Width != Raylib.GetScreenWidth() || g.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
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
        // Wait in short naps, reading the window's events after each, so a click that starts and ends before the
        // next frame is still seen.
        while (nextFrame - clock.Elapsed.TotalSeconds > 0.002)
        {
            Thread.Sleep(1);
            _events.Poll();
        }
        while (clock.Elapsed.TotalSeconds < nextFrame) Thread.SpinWait(64);
    }

    public void Dispose()
    {
        _live?.Dispose();
        _audio.Dispose();
        _ui.Dispose();
        _view.Dispose();
        _scene.Dispose();
    }
}
