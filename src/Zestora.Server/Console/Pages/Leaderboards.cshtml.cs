/*
 * Shows the boards with the top scores of the chosen one, and lets an operator remove a player's
 * entry. Removal needs a note, reports its outcome as a message, and redirects back to the same
 * board, where the GET handler loads fresh data.
 */
using Microsoft.AspNetCore.Mvc;

namespace Zestora.Server.Console.Pages;

internal sealed class LeaderboardsModel(BoardDesk boards, TimeProvider clock) : ConsolePage(clock)
{
    [BindProperty(SupportsGet = true)]
    public string? Board { get; set; }

    public List<BoardSummary> Boards { get; private set; } = [];

    public List<ScoreLine> Top { get; private set; } = [];

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        Boards = await boards.BoardsAsync(ct);
        // A missing or unknown board name falls back to the first board; it becomes null only when
        // there are no boards, and Top then stays empty.
        Board = Boards.Exists(b => b.Board == Board) ? Board : Boards.FirstOrDefault()?.Board;
        if (Board is not null)
        {
            Top = await boards.TopAsync(Board, ct);
        }
    }

    public async Task<IActionResult> OnPostRemoveAsync(long player, string? reason)
    {
        var board = Board ?? "";
        if (Note(reason) is not { } text)
        {
            Warn($"Player {player}'s entry stays on {board}: write why it is removed (1 to {MaxNoteLength} characters).");
        }
        else if (await boards.RemoveAsync(board, player, text, Acting, Now, HttpContext.RequestAborted) is { } score)
        {
            Tell($"Player {player}'s score of {ConsoleFormat.Coins(score)} is removed from {board}.");
        }
        else
        {
            Warn($"Player {player} has no entry on {board} (any more); nothing was changed.");
        }
        return RedirectToPage(new { board });
    }
}
