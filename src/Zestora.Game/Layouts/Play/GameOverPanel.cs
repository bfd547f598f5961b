/*
 * Builds the hidden panel that ends a run and ties it to the GameOver behaviour in both
 * directions. Build writes the star players, score label, collect button and root into GameOver,
 * while the collect, watch, home and replay buttons call GameOver's methods. The context's
 * GameOver must therefore be set before Build runs. The target gap, best results, sharing and
 * leaderboard have behaviours of their own on the panel's root.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The game-over panel over a dimmed board: "Time's up!", five star slots whose stars pop in one
/// by one, the score, how far it was from the target, the best score and level that a share
/// carries, collect, and a row of home,
/// play again, share and leaderboard on the panel's lower edge. Built hidden; the run's end shows it.
/// </summary>
public static class GameOverPanel
{
    public const string ScoreBoardId = LeaderboardIds.BestScore;
    public const string LevelBoardId = LeaderboardIds.BestLevel;

    private static readonly Vector2 PanelSize = new(880f, 800f);
    private static readonly Vector2 PanelPosition = new(0f, 70f);
    private static readonly Vector2 SlotSize = new(124f, 124f);
    private static readonly Vector2 RoundButton = new(116f, 116f);

    /// <summary>Where home, play again, share and leaderboard sit along a panel's lower edge.</summary>
    public static readonly float[] RoundRowX = [-255f, -85f, 85f, 255f];

    /// <summary>
    /// Measured from the panel's centre: the panel is 800 high, so its lower edge is at -400, and a
    /// 116-unit button centred at -305 reaches down to -363, inside the edge.
    /// </summary>
    private const float RoundRowY = -305f;

    // The middle stars sit a little higher, so the row arcs.
    private static readonly float[] StarX = [-280f, -140f, 0f, 140f, 280f];
    /// <summary>
    /// Added to a base height of 155 and paired with StarX by index, so both arrays need the same
    /// length: the outer stars sit at 143, the middle one at 167.
    /// </summary>
    private static readonly float[] StarLift = [-12f, 4f, 12f, 4f, -12f];

    private static readonly AnimationClip PopIn = new AnimationClip("PopIn")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1.05f, Ease.OutQuad), new Keyframe(0.32f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.Opacity, new Keyframe(0f, 0f), new Keyframe(0.14f, 1f));

    /// <summary>
    /// Starts at scale zero, the same scale Build gives each star, so a star grows out of its empty
    /// slot without a flash at full size.
    /// </summary>
    private static readonly AnimationClip StarPop = new AnimationClip("StarPop")
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.18f, 1.3f, Ease.OutQuad), new Keyframe(0.34f, 1f, Ease.InOutQuad))
        .Add(AnimatedProperty.Rotation, new Keyframe(0f, -40f), new Keyframe(0.34f, 0f, Ease.OutBack));

    public static GameObject Build(LayoutContext ctx)
    {
        var gameOver = ctx.GameOver;
        var root = UiBackdrop.Build(UiLayers.Panels(ctx), "GameOverUI");

        var panel = UiPanel.Build(ctx, root.transform, "Panel", PanelPosition, PanelSize, GameAssets.PanelGameOver);
        // The group gives the panel and its children one shared opacity, which PopIn's opacity
        // keys fade in.
        panel.AddComponent<CanvasGroup>();
        Animate(panel, PopIn);
        var p = panel.transform;
        UiLabel.Outlined(p, "Title", "Time's up!", new Vector2(0f, 308f), new Vector2(700f, 100f), 64f);

        // Emptied first so that only this panel's players are in the list; they are added from
        // left to right, index 0 being the leftmost star.
        gameOver.StarAnimationList.Clear();
        for (var i = 0; i < StarX.Length; i++)
        {
            var at = new Vector2(StarX[i], 155f + StarLift[i]);
            var slot = UiImage.Build(ctx, p, "StarSlot" + (i + 1), GameAssets.StarSlot, at, SlotSize);
            var star = UiImage.Build(ctx, slot.transform, "Star", GameAssets.Star, Vector2.Zero, SlotSize);
            // The star is invisible until its player runs, leaving the empty slot in view. With
            // automatic play off below, a star that is not earned simply stays at scale zero.
            star.transform.localScale = Vector3.Zero;
            var player = Animate(star.gameObject, StarPop);
            player.playAutomatically = false;
            gameOver.StarAnimationList.Add(player);
        }

        UiLabel.Build(p, "ScoreCaption", "SCORE", new Vector2(0f, 62f), new Vector2(400f, 56f), 40f);
        var plate = UiImage.Build(ctx, p, "ScorePlate", GameAssets.ScorePlate, new Vector2(0f, -2f), new Vector2(440f, 88f));
        gameOver.GameOVerScoreTex = UiLabel.Build(plate.transform, "Score", "", Vector2.Zero, new Vector2(420f, 80f), 62f);
        root.AddComponent<TargetGap>().text = UiLabel.Build(p, "TargetGap", "", new Vector2(0f, -76f), new Vector2(700f, 50f), 36f);

        var best = root.AddComponent<ShowShareScoreAndLevel>();
        // Captions end just left of their values, so the two pairs read as "Best score 1250   Best level 7".
        UiLabel.Build(p, "BestScoreCaption", "Best score", new Vector2(-215f, -124f), new Vector2(230f, 46f), 30f, alignment: TextAlign.MiddleRight, bold: false);
        // The caption's right edge is at -215 + 115 = -100 and this label's left edge at -30 - 60
        // = -90, a gap of 10 units. Moving or resizing either one means working this out again;
        // the level pair below meets at 230 and 245.
        best.BestScoreTex = UiLabel.Build(p, "BestScore", "0", new Vector2(-30f, -124f), new Vector2(120f, 46f), 32f, alignment: TextAlign.MiddleLeft);
        UiLabel.Build(p, "BestLevelCaption", "Best level", new Vector2(130f, -124f), new Vector2(200f, 46f), 30f, alignment: TextAlign.MiddleRight, bold: false);
        best.BestLevelTex = UiLabel.Build(p, "BestLevel", "0", new Vector2(295f, -124f), new Vector2(100f, 46f), 32f, alignment: TextAlign.MiddleLeft);

        // Collect spans -280 to 60 and Watch 80 to 300, which leaves 20 units between them.
        // GameOver is given the collect button's object as well as its action, while Watch is
        // bound by its action alone.
        var collect = UiButton.Build(ctx, p, "Collect", GameAssets.ButtonGreen, new Vector2(-110f, -198f), new Vector2(340f, 96f), "Collect",
            actions: gameOver.GameOverUI_CollectBtn);
        gameOver.CollectButton = collect.gameObject;
        UiButton.Build(ctx, p, "Watch", GameAssets.ButtonGreen, new Vector2(190f, -198f), new Vector2(220f, 96f), "Watch",
            actions: gameOver.GameOverUI_WatchBtn);
        UiButton.Build(ctx, p, "Home", GameAssets.ButtonHome, new Vector2(RoundRowX[0], RoundRowY), RoundButton, actions: gameOver.GameOverUI_HomeBtn);
        UiButton.Build(ctx, p, "Replay", GameAssets.ButtonReplay, new Vector2(RoundRowX[1], RoundRowY), RoundButton, actions: gameOver.GameOverUI_Restart);

        // Both behaviours are added before their buttons because the buttons bind to methods of
        // these very instances.
        var share = root.AddComponent<ShareScreenShot>();
        var leaderboard = root.AddComponent<LeaderboardController>();
        leaderboard.leaderboard_HiScore = ScoreBoardId;
        leaderboard.leaderboard_HiLevel = LevelBoardId;
        UiButton.Build(ctx, p, "Share", GameAssets.ButtonShare, new Vector2(RoundRowX[2], RoundRowY), RoundButton, actions: share.ButtonShare);
        UiButton.Build(ctx, p, "Leaderboard", GameAssets.ButtonLeaderboard, new Vector2(RoundRowX[3], RoundRowY), RoundButton,
            actions: leaderboard.ShowLeaderBoard_Android);

        // Hidden only once everything is in place; GameOver gets the root itself, since activating
        // it brings back the backdrop and the panel together.
        root.SetActive(false);
        gameOver.GameOverUI = root;
        return root;
    }

    private static AnimationPlayer Animate(GameObject go, AnimationClip clip)
    {
        var player = WorldSprite.Animate(go, clip);
        // Unscaled time keeps the panel and star animations running even when the game's time
        // scale is zero.
        player.updateMode = AnimatorUpdateMode.UnscaledTime;
        return player;
    }
}
