using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zestora.Engine;
using Zestora.Game;
using GameEngine = Zestora.Engine.Engine;

namespace Zestora.Desktop;

/// <summary>
/// The window. MonoGame's Update is the first half of an engine frame (input, then the engine's
/// update) and Draw the second (the scene into a draw list, the list onto the screen, then the
/// engine's end of frame), so the engine sees exactly one frame per presented picture.
/// </summary>
internal sealed class ZestoraGame : Microsoft.Xna.Framework.Game
{
    // Where vsync has no effect (a virtual display, some drivers) the loop would otherwise draw as
    // fast as the CPU allows.
    private static readonly TimeSpan ShortestFrame = TimeSpan.FromSeconds(1.0 / 60.0);

    // Out of sight (minimised, hidden) the game goes on, but slowly and without drawing.
    private static readonly TimeSpan UnseenFrame = TimeSpan.FromSeconds(1.0 / 10.0);

    // A frame that shows nothing new is not drawn; now and then one is presented anyway, in case
    // the window system lost what the window showed.
    private static readonly TimeSpan LongestUndrawn = TimeSpan.FromSeconds(0.5);

    // Above this letterbox height the pictures come from the 2× set.
    private const int DoubleScaleFrom = 1100;

    private readonly GameEngine engine;
    private readonly AssetFolder assets;
    private readonly FontLibrary fonts;
    private readonly Action<DrawList> fillFrame;
    private readonly GraphicsDeviceManager graphics;
    private DrawList drawList = new();
    private DrawList lastDrawn = new();
    private readonly WindowInput input;
    private readonly Queue<(string? Path, Action<string>? Saved)> screenshots = new();
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch sinceDrawn = new();

    private DrawListRenderer? renderer;
    private Letterbox box;
    private bool frameOpen;
    private bool shutDown;
    private Point windowedSize;
    private Point windowedPosition;
    private bool fullScreen;
    private bool refused;
    private bool mustDraw = true;
    private bool drawWhole = true;
    private bool wasOutOfSight;
    private bool screenCameIn;
    private bool collectNow;
    private bool looping;
    private WindowIcon? icon;

    public ZestoraGame(GameEngine engine, DesktopSettings settings, AssetFolder assets, FontLibrary fonts, Action<DrawList> fillFrame)
    {
        this.engine = engine;
        this.assets = assets;
        this.fonts = fonts;
        this.fillFrame = fillFrame;
        var (width, height) = FitToScreen(settings, engine.Services.Log);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Zestora";
        input = new WindowInput(engine.Input, MouseButtonEvents.Start());
        input.HostKey += OnHostKey;
        Exiting += (_, _) => ShutDown();
        icon = WindowIcon.Start(assets);
    }

    public Letterbox Viewport => box;

    /// <summary>For benchmarks: runs on the frame thread before each engine frame, in place of the mouse.</summary>
    public Action? BeforeEngineFrame { get; set; }

    /// <summary>How many pictures are on the GPU now.</summary>
    public int TextureCount => renderer?.Textures.Count ?? 0;

    /// <summary>How many bytes those pictures hold, mip levels included.</summary>
    public long TextureBytes => renderer?.Textures.Bytes ?? 0;

    /// <summary>How many glyph atlases the fonts have made.</summary>
    public int FontAtlasCount => fonts.AtlasCount;

    /// <summary>Runs on the frame thread before each engine frame (the host watches what starts beside the window).</summary>
    public Action? EveryFrame { get; set; }

    /// <summary>
    /// Runs once the window and its device exist, before the engine's first frame (so what it waits
    /// for overlaps the window's making); false closes the window without running the game.
    /// </summary>
    public Func<bool>? BeforeFirstFrame { get; set; }

    /// <summary>
    /// Saves the next drawn frame as a PNG: at <paramref name="path"/>, or as the next free
    /// "screenshot-N.png" in the cache folder when null. <paramref name="saved"/> gets the path.
    /// </summary>
    public void CaptureScreenshot(string? path, Action<string>? saved = null) => screenshots.Enqueue((path, saved));

    protected override void Initialize()
    {
        Window.KeyDown += (_, e) => input.KeyDown(e.Key);
        Window.KeyUp += (_, e) => input.KeyUp(e.Key);
        Window.TextInput += (_, e) => input.TextInput(e.Character);
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        base.Initialize();

        // On a high-DPI screen the drawable is larger than the window's size in points.
        var pp = GraphicsDevice.PresentationParameters;
        if (SdlNative.TryGetDrawableSize(Window.Handle, out var w, out var h) && (w != pp.BackBufferWidth || h != pp.BackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }

        UpdateLetterbox();

        // The player's choice of full screen, from the settings or F11, holds from one start to the next.
        if (engine.Services.Preferences.GetInt(PlayerSettings.FullScreenKey) == 1)
        {
            ToggleFullScreen();
        }

        // The GL driver may size its buffers to the window only at the first swap: a picture
        // presented before then lands shifted and cut. The first swap shows the bars' colour
        // alone, where a shift cannot show.
        GraphicsDevice.Clear(DrawListRenderer.BarColor);
        GraphicsDevice.Present();
        // (base.Initialize has made the renderer.)
        renderer!.KeepsFrames = BackBufferProbe.KeepsFrames(GraphicsDevice, SdlNative.GlRenderer());
    }

    protected override void LoadContent()
    {
        renderer = new DrawListRenderer(GraphicsDevice, new TextureCache(GraphicsDevice, assets, engine.Services.Log), fonts);
        renderer.Textures.Scale = PictureScale(box);

        // A screen's pictures decode together on worker threads as it comes in; its first frame only uploads them.
        engine.ScreenActivated = scene =>
        {
            renderer?.Textures.Prefetch(FirstFramePictures.Of(scene));
            screenCameIn = true;
        };

        if (BeforeFirstFrame is { } ready && !ready())
        {
            refused = true;
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        engine.ScreenActivated = null;
        renderer?.Textures.Dispose();
        renderer?.Dispose();
        renderer = null;
    }

    protected override void Update(GameTime gameTime)
    {
        // MonoGame runs one Update before its loop, before the window is shown, and draws none
        // after it: that one neither waits (no frame before it to space it from) nor suppresses
        // a draw, which would otherwise be taken from the loop's first frame.
        var beforeLoop = !looping;
        looping = true;
        var outOfSight = SdlNative.IsOutOfSight(Window.Handle);
        if (collectNow)
        {
            // A screen has come in and shown its first frame: what building it and the one before
            // left behind is collected now, and the room the collector had grown for it given back,
            // rather than held through play (the pause comes out of this frame's wait).
            collectNow = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        if (beforeLoop)
        {
            frameClock.Restart();
        }
        else
        {
            WaitForFrameTime(outOfSight ? UnseenFrame : ShortestFrame);
        }

        // Back in sight: what the window system kept of the window is not trusted.
        drawWhole |= wasOutOfSight && !outOfSight;
        mustDraw |= drawWhole;
        wasOutOfSight = outOfSight;
        if (refused)
        {
            return;
        }

        if (frameOpen)
        {
            // MonoGame skipped a Draw (the window was hidden): close the frame it left open.
            engine.EndFrame();
            frameOpen = false;
        }

        icon?.ApplyWhenRead(Window.Handle);
        UpdateLetterbox();
        var pixelsPerPoint = Window.ClientBounds.Width > 0 ? GraphicsDevice.PresentationParameters.BackBufferWidth / (float)Window.ClientBounds.Width : 1f;
        EveryFrame?.Invoke();
        if (BeforeEngineFrame is { } drive)
        {
            drive();
        }
        else
        {
            input.PollMouse(Mouse.GetState(), box, pixelsPerPoint);
        }
        var elapsed = (float)gameTime.ElapsedGameTime.TotalSeconds;

        // A replay goes at its record's pace: recorded at a higher rate than this window's, it plays
        // its frames in between, undrawn; at a lower one, some of the window's frames run none.
        if (engine.FrameTap is IFramePacer pacer)
        {
            var frames = pacer.FramesFor(elapsed);
            if (frames == 0)
            {
                base.Update(gameTime);
                SuppressUnlessBeforeLoop(beforeLoop);
                return;
            }

            for (var extra = frames - 1; extra > 0; extra--)
            {
                engine.Update(elapsed);
                engine.EndFrame();
            }
        }

        engine.Update(elapsed);
        frameOpen = true;
        base.Update(gameTime);

        fillFrame(drawList);
        var unchanged = !mustDraw && screenshots.Count == 0 && sinceDrawn.Elapsed < LongestUndrawn && FrameChange.ShowsNothingNew(drawList, lastDrawn);
        if (outOfSight || unchanged)
        {
            // Nothing new to show (or nowhere to show it): the frame ends here, undrawn and unpresented.
            engine.EndFrame();
            frameOpen = false;
            SuppressUnlessBeforeLoop(beforeLoop);
        }
    }

    private void SuppressUnlessBeforeLoop(bool beforeLoop)
    {
        if (!beforeLoop)
        {
            SuppressDraw();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!frameOpen)
        {
            return;
        }

        renderer!.Draw(drawList, box, engine.DisplayWidth, drawWhole);
        while (screenshots.Count > 0)
        {
            var (path, saved) = screenshots.Dequeue();
            SaveScreenshot(path, saved);
        }

        (drawList, lastDrawn) = (lastDrawn, drawList);
        collectNow |= screenCameIn;
        screenCameIn = false;
        mustDraw = false;
        drawWhole = false;
        sinceDrawn.Restart();
        engine.EndFrame();
        frameOpen = false;
        base.Draw(gameTime);
    }

    private void WaitForFrameTime(TimeSpan shortest)
    {
        var left = shortest - frameClock.Elapsed;
        if (left > TimeSpan.FromMilliseconds(1))
        {
            Thread.Sleep(left);
        }

        frameClock.Restart();
    }

    private static int PictureScale(Letterbox box) => box.Height > DoubleScaleFrom ? 2 : 1;

    // SDL is up once the game exists, so the screen's size is known before the window is made.
    private static (int Width, int Height) FitToScreen(DesktopSettings settings, IDiagnosticLog log)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (screenWidth, screenHeight) = SdlNative.TryGetUsableBounds(out var w, out var h) ? (w, h) : (mode.Width, mode.Height);
        var fit = WindowFit.Fit(settings.WindowWidth, settings.WindowHeight, screenWidth, screenHeight);
        if (fit != (settings.WindowWidth, settings.WindowHeight))
        {
            log.Write($"Window: {settings.WindowWidth}x{settings.WindowHeight} does not fit the screen ({screenWidth}x{screenHeight}); opening at {fit.Width}x{fit.Height}");
        }

        return fit;
    }

    private void UpdateLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var next = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);

        // Also while they differ: a replay holds the size it was recorded at, and gives it back when it ends.
        if (next != box || engine.DisplayWidth != next.Width || engine.DisplayHeight != next.Height)
        {
            box = next;
            mustDraw = true;
            if (renderer is not null)
            {
                renderer.Textures.Scale = PictureScale(box);
            }

            var dpi = 96f * (Window.ClientBounds.Width > 0 ? pp.BackBufferWidth / (float)Window.ClientBounds.Width : 1f);
            engine.SetDisplaySize(box.Width, box.Height, dpi);
        }
    }

    private void OnHostKey(Keys key, KeyboardState keyboard)
    {
        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        if (key == Keys.F11 || (key == Keys.Enter && alt))
        {
            ToggleFullScreen();
            engine.Services.Preferences.SetInt(PlayerSettings.FullScreenKey, fullScreen ? 1 : 0);
        }
        else if (key == Keys.F12)
        {
            CaptureScreenshot(null, path => Console.WriteLine($"Screenshot saved: {path}"));
        }
    }

    /// <summary>Whether the window fills the display (F11, or the settings).</summary>
    public bool IsFullScreen => fullScreen;

    /// <summary>The settings' switch: the same as F11, when it changes anything.</summary>
    public void SetFullScreen(bool on)
    {
        if (on != fullScreen)
        {
            ToggleFullScreen();
        }
    }

    // Full screen as a borderless window over the whole display: the desktop's own kind of full
    // screen leaves the window as it was where no window manager answers (the back buffer then
    // outgrows the window and the picture is cut), while this one behaves alike everywhere.
    private void ToggleFullScreen()
    {
        fullScreen = !fullScreen;
        if (fullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedPosition = Window.Position;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            Window.Position = windowedPosition;
        }

        graphics.ApplyChanges();
    }

    private void SaveScreenshot(string? path, Action<string>? saved)
    {
        try
        {
            var target = path ?? ScreenshotWriter.NextFreeName(engine.Services.Folders.temporaryCachePath);
            ScreenshotWriter.Save(GraphicsDevice, target);
            saved?.Invoke(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Services.Log.Write($"Screenshot failed: {e.Message}");
        }
    }

    private void SetFocus(bool focused)
    {
        if (!shutDown)
        {
            engine.SetFocus(focused);
        }
    }

    private void ShutDown()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        if (frameOpen)
        {
            engine.EndFrame();
            frameOpen = false;
        }

        engine.Shutdown();
        engine.Services.Preferences.Save();
    }
}
