using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zestora.FirstFrame;

/// <summary>
/// A MonoGame window that draws nothing but its clear colour, set up as the game's window is
/// (size, vsync, HiDef, resizable, the same frame cap), so the difference to the game is the
/// game's own work.
/// </summary>
internal sealed class EmptyWindow : Game
{
    public const string Title = "FirstFrame";

    // The game's letterbox bar colour: the measurement looks for it in both windows.
    public static readonly Color Clear = new(12, 10, 16);

    private readonly TimeSpan shortestFrame;
    private readonly Stopwatch frameClock = new();

    public EmptyWindow(double fps)
    {
        shortestFrame = TimeSpan.FromSeconds(1.0 / fps);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartupMeasure.WindowWidth,
            PreferredBackBufferHeight = StartupMeasure.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = Title;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Clear);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var left = shortestFrame - frameClock.Elapsed;
        if (left > TimeSpan.FromMilliseconds(1))
        {
            Thread.Sleep(left);
        }

        frameClock.Restart();
    }
}
