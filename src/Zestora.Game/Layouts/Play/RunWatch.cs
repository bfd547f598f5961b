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
    private static readonly Vector2 HaloSize = new(150f, 150f);
    private static readonly Vector2 DotSize = new(64f, 64f);
    private static readonly Vector2 SparkSize = new(72f, 72f);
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

        // A fingertip's pale halo with a gold dot in it, whose dark rim reads on every fruit and on the sky.
        var touch = UiRect.Create("Touch", canvas.transform, Vector2.Zero, HaloSize, UiRect.BottomLeft);
        trail.Touch = touch.gameObject.AddComponent<CanvasGroup>();
        var halo = UiImage.Build(ctx, touch, "Halo", GameAssets.ParticleDrop, Vector2.Zero, HaloSize);
        halo.color = Color.white.WithAlpha(0.55f);
        UiImage.Build(ctx, touch, "Dot", GameAssets.PageDotCurrent, Vector2.Zero, DotSize);
        recorder.Trail = trail;
        return recorder;
    }
}
