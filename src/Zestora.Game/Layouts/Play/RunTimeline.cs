using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// <see cref="GameOver"/> on the camera object, beside the account and the reward flows, which find
/// it there. Built early: the backgrounds, time bar, start text and panels fill its settings.
/// </summary>
public static class RunTimeline
{
    public static GameOver Build(LayoutContext ctx)
    {
        var gameOver = ctx.CameraObject.AddComponent<GameOver>();
        gameOver.LoadingOverlay = ctx.LoadingOverlay;
        ctx.GameOver = gameOver;
        return gameOver;
    }
}
