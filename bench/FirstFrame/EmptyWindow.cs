using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zestora.FirstFrame;

/// <summary>
/// A MonoGame window that draws nothing but its clear colour, set up as the game's window is
/// (size, vsync, HiDef, resizable), so the difference to the game is the game's own start work.
/// </summary>
internal sealed class EmptyWindow : Game
{
    public const string Title = "FirstFrame";

    // The game's letterbox bar colour: the measurement looks for it in both windows.
    public static readonly Color Clear = new(12, 10, 16);

    private bool reported;

    public EmptyWindow()
    {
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
        if (!reported)
        {
            reported = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first frame presented {since.TotalMilliseconds:F0} ms after process start");
        }
    }
}
