using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib;

/// <summary>Options of the game window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Window";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Frames to run before closing by itself; 0 runs until the window is closed.</summary>
    public int FrameLimit { get; init; }

    /// <summary>
    /// The last frames of <see cref="FrameLimit"/> to time: when the window closes it prints their frames per
    /// second and the process's CPU milliseconds a frame ("frame-cost: ..."), and the same of each run of
    /// <see cref="MeasuredWindow"/> of them as it ends ("frame-window: ..."), so a spread can be seen. 0 times nothing.
    /// </summary>
    public int MeasuredFrames { get; init; }

    /// <summary>Frames in each window of the measured frames timed on its own.</summary>
    public const int MeasuredWindow = 100;

    /// <summary>Where to save a PNG of the last frame before closing, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames per second while the game sets no <see cref="Application.TargetFrameRate"/>.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Pixels along each side of the sun's shadow map whatever the quality settings say (0 draws without
    /// shadows); null follows <see cref="QualitySettings.ShadowResolution"/>.
    /// </summary>
    public int? ShadowMapSize { get; init; }
}

/// <summary>
/// Owns the window and drives the engine loop from raylib's frames: input is read, the loop steps with
/// the frame's time, the draw layers render, and the pause, focus and quit notices are sent as the
/// window minimises, loses focus or closes. Escape is left to the game (raylib's exit key is off).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static readonly Color ScreenBackground = new(0.08f, 0.09f, 0.11f);

    private readonly WindowOptions _options;
    private readonly List<IDrawLayer> _layers = new();
    private readonly UI.TextureCache _textures = new();
    private readonly UI.CanvasLayer _canvas;
    private Rendering.SceneRenderer? _scene;
    private bool _open;
    private int _appliedFrameRate;
    private bool _drawing;
    private Audio.RaylibAudioDevice? _audio;
    private readonly Action _render;
    private string? _pendingScreenshot;
    private bool _focused = true;
    private bool _minimised;

    public RaylibHost(WindowOptions options)
    {
        _options = options;
        // One delegate for every frame, so stepping the loop allocates nothing.
        _render = () => Render(_pendingScreenshot);
        _canvas = new UI.CanvasLayer(_textures);
        AddLayer(_canvas);
        AddLayer(new UI.ImmediateGuiLayer(_textures));
    }

    public void AddLayer(IDrawLayer layer)
    {
        int index = _layers.FindIndex(l => l.Order > layer.Order);
        if (index < 0)
            _layers.Add(layer);
        else
            _layers.Insert(index, layer);
    }

    /// <summary>Opens the window; throws when no display can be opened.</summary>
    public void Open()
    {
        // Without a display raylib ends the process inside InitWindow instead of reporting failure.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                      && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("The game window could not be opened: no display (DISPLAY is not set).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled screen: the world is drawn into the far camera's texture, multisampled there as the
        // quality settings ask, and a multisampled window would cost every frame on top of it.
        var flags = ConfigFlags.VSyncHint;
        if (_options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened (is a display available?).");
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate();
        Application.IsHeadless = false;
        Rendering.GlInfo.Describe();
        Input.Source = new RaylibInput();
        _audio = new Audio.RaylibAudioDevice();
        Ostrelan.Platform.Audio.AudioSystem.Device = _audio;
        ScreenCapture.Provider = CaptureFrame;
        _scene = new Rendering.SceneRenderer(_textures, _options.ShadowMapSize);
        RenderDevice.Current = _scene;
        _canvas.ExternalTextures = _scene.TextureId;
        _canvas.ExternalFramebuffers = _scene.FramebufferId;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        int monitor = RL.GetCurrentMonitor();
        Screen.SetNativeResolution(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        // The window's scale over the 96 dpi a desktop assumes; a display that reports none leaves the fallback.
        Screen.Dpi = RL.GetWindowScaleDPI().X * Screen.FallbackDpi;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        if (!_open)
            Open();
        int frames = 0;
        int measureFrom = _options.FrameLimit > 0 && _options.MeasuredFrames > 0 ? Math.Max(0, _options.FrameLimit - _options.MeasuredFrames) : -1;
        long startTicks = 0, windowTicks = 0;
        TimeSpan startCpu = default, windowCpu = default;
        try
        {
            while (!RL.WindowShouldClose() && !Application.QuitRequested)
            {
                if (frames == measureFrom)
                {
                    startTicks = windowTicks = System.Diagnostics.Stopwatch.GetTimestamp();
                    startCpu = windowCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                }
                else if (measureFrom >= 0 && frames > measureFrom && (frames - measureFrom) % WindowOptions.MeasuredWindow == 0)
                {
                    ReportCost("frame-window", WindowOptions.MeasuredWindow, windowTicks, windowCpu);
                    windowTicks = System.Diagnostics.Stopwatch.GetTimestamp();
                    windowCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                }

                // A minimised window reports no size; the screen keeps its last one.
                if (RL.GetScreenWidth() > 0 && RL.GetScreenHeight() > 0)
                    Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                if (Application.TargetFrameRate != _appliedFrameRate)
                    ApplyFrameRate();
                SendWindowNotices();
                bool last = _options.FrameLimit > 0 && frames + 1 >= _options.FrameLimit;
                try
                {
                    _pendingScreenshot = last ? _options.ScreenshotPath : null;
                    EngineLoop.Step(RL.GetFrameTime(), _render);
                }
                finally
                {
                    // Shown only after the end-of-frame coroutines, so they can read the finished frame.
                    if (_drawing)
                    {
                        _drawing = false;
                        RL.EndDrawing();
                    }
                }

                frames++;
                if (last)
                    break;
            }

            if (measureFrom >= 0 && frames > measureFrom)
            {
                if ((frames - measureFrom) % WindowOptions.MeasuredWindow == 0)
                    ReportCost("frame-window", WindowOptions.MeasuredWindow, windowTicks, windowCpu);
                ReportCost("frame-cost", frames - measureFrom, startTicks, startCpu);
            }
        }
        finally
        {
            Application.NotifyQuit();
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        if (ScreenCapture.Provider == CaptureFrame)
            ScreenCapture.Provider = null;
        if (ReferenceEquals(Ostrelan.Platform.Audio.AudioSystem.Device, _audio))
            Ostrelan.Platform.Audio.AudioSystem.Device = null;
        _audio?.Dispose();
        _audio = null;

        // GPU resources of the layers go before the context that owns them.
        _scene?.Dispose();
        _scene = null;
        foreach (var layer in _layers)
        {
            if (layer is IDisposable d)
                d.Dispose();
        }

        _textures.Dispose();

        RL.CloseWindow();
    }

    private static void ReportCost(string label, int frames, long startTicks, TimeSpan startCpu)
    {
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{label}: {frames} frames in {seconds:F2} s, {frames / seconds:F1} frames/s, {cpuMs / frames:F2} ms CPU a frame"));
    }

    // The game may set its target at any time; the window follows it from the next frame.
    private void ApplyFrameRate()
    {
        _appliedFrameRate = Application.TargetFrameRate;
        RL.SetTargetFPS(_appliedFrameRate > 0 ? _appliedFrameRate : _options.TargetFps);
    }

    private void SendWindowNotices()
    {
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Application.NotifyFocus(focused);
        }

        bool minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Application.NotifyPause(minimised);
        }
    }

    private void Render(string? screenshotPath)
    {
        RL.BeginDrawing();
        _drawing = true;
        // What no camera covers stays dark. The scene clears the screen after the cameras that draw into
        // textures: software GL then clears and draws the screen in one go instead of storing a bare clear.
        if (_scene is null)
            RL.ClearBackground(ScreenBackground.ToRaylib());
        _canvas.Prepare();
        _scene?.Render(_layers, ScreenBackground, _canvas.CoversScreen);
        foreach (var layer in _layers)
            layer.Draw2D();
        _scene?.EndFrame();
        _textures.EndFrame();

        if (screenshotPath is not null)
            SaveScreenshot(screenshotPath);
    }

    /// <summary>The frame being drawn as a texture (rows bottom first); null outside a frame.</summary>
    private unsafe Texture2D? CaptureFrame()
    {
        if (!_drawing)
        {
            PlatformLog.LogWarning("The screen can be captured only while a frame is drawn (at the end of the frame).");
            return null;
        }

        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture2D(image.Width, image.Height) { Name = "screen" };
            int stride = image.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
            var colors = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                // Images come top row first; textures keep the bottom row first.
                var row = source.Slice((image.Height - 1 - y) * stride, stride);
                for (int x = 0; x < image.Width; x++)
                    colors[y * image.Width + x] = Color.FromBytes(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], 255);
            }

            texture.SetPixels(colors);
            texture.Apply();
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void SaveScreenshot(string path)
    {
        // Read back the frame being drawn; raylib's own screenshot call ignores the folder of the path.
        // Batched draws reach the framebuffer only when flushed.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!RL.ExportImage(image, path))
                PlatformLog.LogError($"Could not save the screenshot to '{path}'.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
