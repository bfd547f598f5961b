using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The run recorder on the camera object beside <see cref="GameOver"/>, and what a watched run
/// shows over the board: a "Replay" ribbon under the header, and the finger trail, on a canvas of
/// its own above every other, which never catches the pointer. Built after the game-over panel.
/// </summary>
public static class RunWatch
{
    public const string BadgeText = "Replay";

    private const int TrailOrder = 45;
    private const int Sparks = 12;
    // Between the time bar and the board's frame.
    private static readonly Vector2 BadgePosition = new(0f, -462f);
    private static readonly Vector2 BadgeSize = new(420f, 110f);
    private static readonly Vector2 TouchSize = new(96f, 96f);
    private static readonly Vector2 SparkSize = new(44f, 44f);
    private static readonly Color SparkColor = Color.FromHex("#FFE27A");

    public static RunRecorder Build(LayoutContext ctx)
    {
        var recorder = ctx.CameraObject.AddComponent<RunRecorder>();
        recorder.gameOver = ctx.GameOver;
        ctx.GameOver.Recorder = recorder;

        var badge = UiImage.Build(ctx, ctx.CanvasRoot, "ReplayBadge", GameAssets.Ribbon, BadgePosition, BadgeSize, UiRect.Top);
        UiLabel.Outlined(badge.transform, "Text", BadgeText, new Vector2(0f, 6f), BadgeSize * new Vector2(0.8f, 0.7f), 54f);
        badge.gameObject.SetActive(false);
        recorder.ReplayBadge = badge.gameObject;

        var canvas = new GameObject("TrailCanvas").AddComponent<Canvas>();
        canvas.sortingOrder = TrailOrder;
        var trail = canvas.gameObject.AddComponent<FingerTrail>();
        trail.Canvas = canvas;
        trail.SparkColor = SparkColor;
        trail.Sparks = new Image[Sparks];
        for (var i = 0; i < Sparks; i++)
        {
            trail.Sparks[i] = UiImage.Build(ctx, canvas.transform, "Spark" + i, GameAssets.ParticleSparkle, Vector2.Zero, SparkSize, UiRect.BottomLeft);
            trail.Sparks[i].gameObject.SetActive(false);
        }

        trail.Touch = UiImage.Build(ctx, canvas.transform, "Touch", GameAssets.ParticleDrop, Vector2.Zero, TouchSize, UiRect.BottomLeft);
        recorder.Trail = trail;
        return recorder;
    }
}
