using System.Numerics;
using Raylib_cs;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Content;
using Tarvo.Engine.Logging;

namespace Tarvo.Desktop.Window;

/// The game's window: draws each frame's draw list letterboxed into it, plays the frame's sounds,
/// and reads keyboard, mouse, touch and gamepads into the input snapshot. One window at a time, used from
/// the thread that opened it.
public sealed class RaylibHost : IDisposable
{
    /// Window title.
    public const string Title = "Tarvo Adventure 2D";

    /// Smallest window size the player can drag the window to.
    public const int MinWidth = 640, MinHeight = 400;

    /// Largest window asked of the system before the screen's own size is known; the window is then fitted to it.
    public const int MaxWidth = 7680, MaxHeight = 4320;

    private static RaylibHost? _open;

    private readonly GameRuntime _runtime;
    private readonly FrameRenderer _renderer;
    // The virtual screen drawn off-screen, made the first time the window is not exactly the virtual screen's size.
    private RenderTexture2D _screen;
    private bool _hasScreen;
    private bool _closeRequested, _holdEnter, _disposed;
    private int _imagesOfLoad = -1, _firstFrameOfLoad = -1;

    /// Whether a window can open here; <paramref name="reason"/> says why not, in one line. Ask before opening:
    /// without a display the window library takes the whole process down.
    public static bool DisplayAvailable(out string reason) => DisplayProbe.Check(out reason);

    /// <summary>Finds and loads the window library (about a millisecond), for start-up to do before it starts its
    /// threads.</summary>
    /// <remarks>It only sets the level of the library's messages, which opening the window sets the same way; a library
    /// that cannot be loaded is reported when the window opens, as it would be without this.</remarks>
    public static void LoadLibrary()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// Opens the window for a runtime. Throws <see cref="WindowUnavailableException"/> when there is no display or
    /// the window cannot be made on it, <see cref="InvalidOperationException"/> when another game window is open.
    public RaylibHost(GameRuntime runtime, HostOptions options) : this(options, () => runtime) { }

    /// Opens the window first, then asks <paramref name="start"/> for the runtime to show, so the game can get ready
    /// on another thread while the window and its drawing context come up. An exception from
    /// <paramref name="start"/> closes the window again and goes on to the caller.
    public RaylibHost(HostOptions options, Func<GameRuntime> start)
    {
        if (_open is not null) throw new InvalidOperationException("a game window is already open");
        if (!DisplayAvailable(out var reason)) throw new WindowUnavailableException(reason);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a worker thread while the window and its drawing context come up (most of
        // start-up) and the game hands over its runtime, so that the first frame does not wait for it; what the sound
        // library says meanwhile, and what the window library prints in those few milliseconds, is kept and written
        // to the game's log once there is one.
        var soundLines = new List<(LogLevel Level, string Message)>();
        var soundLog = new Log();
        soundLog.Written += (level, message) => { lock (soundLines) soundLines.Add((level, message)); };
        var opening = options.Silent ? null : BackgroundWork.Start("sound device", () => new RaylibAudio(soundLog));
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Clamp(options.Width, MinWidth, MaxWidth), Math.Clamp(options.Height, MinHeight, MaxHeight), Title);
        // What the window library reports right after opening, before anything is drawn: a window that is not ready,
        // or one without a drawing area, cannot show the game.
        if (!Raylib.IsWindowReady() || Raylib.GetRenderWidth() <= 0 || Raylib.GetRenderHeight() <= 0)
        {
            opening?.Result.Dispose();
            throw new WindowUnavailableException("the game window cannot open (the window library could not make it or its drawing context)");
        }
        _open = this;
        FitOnScreen();

        // The library keeps the flags of an earlier window of this process; undo the ones this window does not want.
        if (!options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Uncapped && Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        try
        {
            _runtime = start();
        }
        catch
        {
            opening?.Result.Dispose();
            Raylib.CloseWindow();
            _open = null;
            throw;
        }
        _renderer = new FrameRenderer(_runtime.Textures, _runtime.Log);
        SetIcon(_runtime.Textures);
        Audio = opening?.Result ?? new RaylibAudio(_runtime.Log, enabled: false);
        lock (soundLines)
            foreach (var (level, message) in soundLines)
                if (level == LogLevel.Info) _runtime.Log.Info(message);
                else if (level == LogLevel.Warning) _runtime.Log.Warning(message);
                else _runtime.Log.Error(message);
    }

    // A window larger than its screen (a size kept from a bigger screen, or edited by hand) is shrunk to fit it.
    private void FitOnScreen()
    {
        var (screenW, screenH) = ScreenSize;
        if (screenW <= 0 || screenH <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int fitW = Math.Max(MinWidth, Math.Min(w, screenW)), fitH = Math.Max(MinHeight, Math.Min(h, screenH));
        if (fitW != w || fitH != h) Raylib.SetWindowSize(fitW, fitH);
    }

    // The monitor the window is on. The window library works it out from the window's place and every monitor's place
    // and mode, each a question to the X server; with a single monitor (the list it keeps) the answer can only be that one.
    private static int CurrentMonitor() => Raylib.GetMonitorCount() == 1 ? 0 : Raylib.GetCurrentMonitor();

    /// The sound output.
    public RaylibAudio Audio { get; }

    /// Whether the player asked to close the window (its close button). Escape does not close it: it is the game's.
    public bool CloseRequested
    {
        get
        {
            if (!_disposed && Raylib.WindowShouldClose()) _closeRequested = true;
            return _closeRequested;
        }
    }

    /// Whether the window covers the screen.
    public bool IsFullscreen => !_disposed && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// Size of the window's drawing area in window pixels.
    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// Where the picture sits in the window now, in window pixels (black bars around it).
    public ViewRect View => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WholeScale);

    /// Real seconds the last frame took, for the runtime's frame step.
    public float FrameSeconds => Raylib.GetFrameTime();

    /// How far a stick must move before it counts (0 to 1 of its travel).
    public float DeadZone { get => _pads.DeadZone; set => _pads.DeadZone = value; }

    /// Which player each plugged-in pad drives; a pad pulled out keeps its player for when it comes back.
    public PadSlotTable Pads { get; } = new(InputSnapshot.PadSlots);

    private readonly RaylibPads _pads = new();

    /// Whether the picture is scaled by whole numbers only.
    public bool WholeScale { get; set; }

    /// Size of the screen the window is on, in pixels, asked again once a frame has been shown since.
    public (int Width, int Height) ScreenSize
    {
        get
        {
            if (_screenSizeFrame == _framesShown) return _screenSize;
            var m = CurrentMonitor();
            (_screenSize, _screenSizeFrame) = ((Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)), _framesShown);
            return _screenSize;
        }
    }

    // The screen's size as last asked, and how many frames had been shown then: asking is four questions to the X
    // server (two for each side), and fitting the window on screen and the game's loop, before its first frame, ask one
    // right after the other. The answer is kept until the next frame is shown.
    private (int Width, int Height) _screenSize;
    private int _screenSizeFrame = -1, _framesShown;

    /// Gives the window a new size (kept at least the smallest size).
    public void Resize(int width, int height) => Raylib.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));

    /// Switches between a window and the whole screen (also F11 or Alt+Enter).
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// Draws the runtime's draw list into the window and shows it. With <paramref name="screenshotPath"/>,
    /// saves the shown picture there first; false when that save failed.
    public bool Draw(string? screenshotPath = null)
    {
        var list = _runtime.Draw;
        _renderer.Follow(_runtime.Textures);
        UploadSceneImages();
        // A window of exactly the virtual screen's size shows it pixel for pixel: the list is drawn straight into it.
        if (!Direct) RenderOffscreen(list);
        return Present(screenshotPath);
    }

    // Draws the list into the virtual screen off-screen, to be scaled into the window.
    private void RenderOffscreen(DrawList list)
    {
        if (!_hasScreen)
        {
            _screen = Raylib.LoadRenderTexture(VirtualScreen.Width, VirtualScreen.Height);
            Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Point);
            _hasScreen = true;
        }
        Raylib.BeginTextureMode(_screen);
        Raylib.ClearBackground(Colors.From(list.ClearColor));
        _renderer.Render(list);
        Raylib.EndTextureMode();
    }

    private static bool Direct => Raylib.GetScreenWidth() == VirtualScreen.Width && Raylib.GetScreenHeight() == VirtualScreen.Height &&
        Raylib.GetRenderWidth() == VirtualScreen.Width && Raylib.GetRenderHeight() == VirtualScreen.Height;

    // The images a scene's files name go to the graphics card as it starts, so that nothing of it uploads in the
    // middle of play: its first frame uploads what it draws (only the first scene's images go up before the game's
    // first frame), and the rest goes up before its second frame.
    private void UploadSceneImages()
    {
        var load = _runtime.Scenes.LoadCount;
        if (load == _imagesOfLoad) return;
        if (load != _firstFrameOfLoad)
        {
            _firstFrameOfLoad = load;
            return;
        }
        _imagesOfLoad = load;
        if (_runtime.Content() is { } content && ReferenceEquals(content.Textures, _runtime.Textures))
            _renderer.Upload(content.ImagesOf(_runtime.Scenes.ActiveName));
    }

    /// Whether an image of the runtime's library is on the graphics card.
    internal bool IsUploaded(int id) => _renderer.IsUploaded(id);

    /// How many images are on the graphics card.
    internal int UploadedImages => _renderer.Uploaded;

    /// Saves what the window shows now (the last drawn frame, shown once more) to any path, creating its folder.
    /// The file type follows the extension (.png, .bmp, ...). False when it could not be written.
    /// Showing the frame again reads the devices again, so inside the game loop pass the path to <see cref="Draw"/> instead.
    public bool SaveScreenshot(string path) => Present(path);

    /// Plays the sounds the frame asked for; call once per frame.
    public void PlaySounds() => Audio.Update(_runtime.Audio);

    /// Fills the snapshot from the devices, as of the last shown frame.
    public void FillInput(InputSnapshot snapshot)
    {
        snapshot.Clear();
        ReadKeys(snapshot);
        ReadPointer(snapshot);
        Pads.Fill(snapshot, _pads);
        snapshot.WindowUnfocused = !Raylib.IsWindowFocused();
    }

    private bool Present(string? screenshotPath)
    {
        var direct = Direct;
        if (!direct && !_hasScreen) RenderOffscreen(_runtime.Draw);
        Raylib.BeginDrawing();
        if (direct)
        {
            // Drawn straight into the window (the same list again when a screenshot is asked for later).
            Raylib.ClearBackground(Colors.From(_runtime.Draw.ClearColor));
            _renderer.Render(_runtime.Draw);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
            var view = View;
            // The render texture comes out upside down, so it is read with a negative height.
            Raylib.DrawTexturePro(_screen.Texture, new Rectangle(0, 0, VirtualScreen.Width, -VirtualScreen.Height),
                new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, Color.White);
        }
        var saved = screenshotPath is null || Capture(screenshotPath);
        Raylib.EndDrawing();
        _framesShown++;
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        return saved;
    }

    private bool Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Warning($"screenshot {path} not saved: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = (bool)Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) _runtime.Log.Warning($"screenshot {path} not saved (unknown file type or the file cannot be written)");
        return ok;
    }

    private void ReadKeys(InputSnapshot s)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var device = KeyMap.ToRaylib(k);
            s.KeysDown[(int)k] = Raylib.IsKeyDown(device);
            if (Raylib.IsKeyPressed(device)) s.KeysTapped[(int)k] = true;
        }
        // Keys pressed and released again between two frames only show up in the queue.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.FromRaylib(code);
            if (key != Key.None) s.KeysTapped[(int)key] = true;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enter = (int)Key.Enter;
        var altEnter = alt && s.KeysTapped[enter];
        if (s.KeysTapped[(int)Key.F11] || altEnter) ToggleFullscreen();
        // The Enter of Alt+Enter belongs to the window, not to the game, until it is let go or pressed anew.
        if (altEnter) _holdEnter = true;
        else if (_holdEnter && (s.KeysTapped[enter] || !s.KeysDown[enter])) _holdEnter = false;
        if (_holdEnter)
        {
            s.KeysDown[enter] = false;
            s.KeysTapped[enter] = false;
        }
    }

    private void ReadPointer(InputSnapshot s)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var touches = Raylib.GetTouchPointCount();
        // Fingers are reported one by one, so each drives the control it began on; the pointer is then the first one.
        for (var i = 0; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            var tv = Letterbox.WindowToVirtual(t.X, t.Y, w, h, WholeScale);
            s.AddTouch(Raylib.GetTouchPointId(i), tv.X, tv.Y);
        }
        var p = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var v = Letterbox.WindowToVirtual(p.X, p.Y, w, h, WholeScale);
        s.PointerX = v.X;
        s.PointerY = v.Y;
        s.PointerDown = touches == 0 && Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// The window's icon: the frog standing, from the game's own art, at twice its size.
    public const string IconSprite = "rana:idle/0";

    private static unsafe void SetIcon(TextureLibrary textures)
    {
        if (textures.FindSprite(IconSprite) is not { } sprite) return;
        var sheet = textures[sprite.TextureId];
        const int zoom = 2;
        int w = sprite.Width * zoom, h = sprite.Height * zoom;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = sheet.GetPixel(sprite.X + x / zoom, sprite.Y + y / zoom);
                var i = (y * w + x) * 4;
                rgba[i] = (byte)(c >> 24);
                rgba[i + 1] = (byte)(c >> 16);
                rgba[i + 2] = (byte)(c >> 8);
                rgba[i + 3] = (byte)c;
            }
        fixed (byte* p = rgba)
            Raylib.SetWindowIcon(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// Closes the sound device and the window.
    public void Dispose()
    {
        if (_disposed) return;
        Audio.Dispose();
        _renderer.Dispose();
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        Raylib.CloseWindow();
        _disposed = true;
        _open = null;
    }
}
