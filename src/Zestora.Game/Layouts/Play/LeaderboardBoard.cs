using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The in-game leaderboard: a dialog with the top five of the best-score board and of the
/// best-level board, names on the left and values on the right, and a close button. The
/// <see cref="LeaderboardPanel"/> sits on an always-active holder so the leaderboard service can
/// find it; the dialog under it is built hidden.
/// </summary>
public static class LeaderboardBoard
{
    private static readonly Vector2 FrameSize = new(880f, 1040f);
    private static readonly Vector2 RowsSize = new(330f, 250f);

    private static readonly (string Id, string Title)[] Boards =
    [
        (GameOverPanel.ScoreBoardId, "Best score"),
        (GameOverPanel.LevelBoardId, "Best level"),
    ];

    public static LeaderboardPanel Build(LayoutContext ctx)
    {
        var holder = UiRect.Fill("Leaderboard", UiLayers.Panels(ctx)).gameObject;
        var view = holder.AddComponent<LeaderboardPanel>();

        var root = UiBackdrop.Build(holder.transform, "LeaderboardUI");
        var frame = UiDialogFrame.Build(ctx, root.transform, "Frame", "Leaderboard", FrameSize).transform;
        var body = UiDialogFrame.BodyCenter(FrameSize);

        for (var i = 0; i < Boards.Length; i++)
        {
            var top = body.Y + 330f - i * 320f;
            UiLabel.Build(frame, "Title" + i, Boards[i].Title, new Vector2(0f, top), new Vector2(600f, 60f), 44f);
            var rowsY = top - 40f - RowsSize.Y * 0.5f;
            view.BoardIds.Add(Boards[i].Id);
            view.BoardNames.Add(UiLabel.Build(frame, "Names" + i, "", new Vector2(-170f, rowsY), RowsSize, 34f,
                alignment: TextAlign.UpperLeft, bold: false));
            view.BoardScores.Add(UiLabel.Build(frame, "Scores" + i, "", new Vector2(210f, rowsY), new Vector2(250f, RowsSize.Y), 34f,
                alignment: TextAlign.UpperRight));
        }

        view.StatusText = UiLabel.Build(frame, "Status", "", body + new Vector2(0f, 40f), new Vector2(760f, 70f), 38f, bold: false);
        UiButton.Build(ctx, frame, "Close", GameAssets.ButtonBlue, body + new Vector2(0f, -345f), new Vector2(330f, 110f), "Close",
            actions: view.Close);

        root.SetActive(false);
        view.Panel = root;
        return view;
    }
}
