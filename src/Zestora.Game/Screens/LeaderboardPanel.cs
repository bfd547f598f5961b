using System.Globalization;
using System.Text;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The leaderboard screen for a platform whose leaderboard service has none of its own: the top
/// entries of each board it lists, filled in by the service once they come. Sits on an object
/// that stays active, so the service can find it, and shows <see cref="Panel"/> while it is open.
/// </summary>
public class LeaderboardPanel : Behaviour
{
    public const string LoadingText = "Loading…";
    public const string UnavailableText = "The leaderboard can't be reached right now.";
    public const string EmptyText = "No scores yet";

    private const int LongestName = 16;

    // ---- settings ----
    public GameObject Panel = null!;
    public Label StatusText = null!;

    /// <summary>The boards shown, top to bottom; entry i fills <see cref="BoardNames"/>[i] and <see cref="BoardScores"/>[i].</summary>
    public List<string> BoardIds = new();

    public List<Label> BoardNames = new();
    public List<Label> BoardScores = new();
    public int RowsShown = 5;

    public bool IsOpen => Panel.activeSelf;

    /// <summary>Opens the panel with every board empty, waiting for the service.</summary>
    public void ShowLoading()
    {
        Panel.SetActive(true);
        StatusText.text = LoadingText;
        for (var i = 0; i < BoardIds.Count; i++)
        {
            Fill(i, "", "");
        }
    }

    public void ShowBoard(string leaderboardId, IReadOnlyList<LeaderboardRow> rows)
    {
        var index = BoardIds.IndexOf(leaderboardId);
        if (index < 0)
        {
            return;
        }

        StatusText.text = "";
        if (rows.Count == 0)
        {
            Fill(index, EmptyText, "");
            return;
        }

        var names = new StringBuilder();
        var scores = new StringBuilder();
        for (var i = 0; i < rows.Count && i < RowsShown; i++)
        {
            var separator = i == 0 ? "" : "\n";
            names.Append(separator).Append(rows[i].Rank.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(Shorten(rows[i].UserName));
            scores.Append(separator).Append(rows[i].Score.ToString(CultureInfo.InvariantCulture));
        }

        Fill(index, names.ToString(), scores.ToString());
    }

    public void ShowUnavailable()
    {
        Panel.SetActive(true);
        StatusText.text = UnavailableText;
    }

    public void Close() => Panel.SetActive(false);

    private void Fill(int index, string names, string scores)
    {
        if (index < BoardNames.Count)
        {
            BoardNames[index].text = names;
        }

        if (index < BoardScores.Count)
        {
            BoardScores[index].text = scores;
        }
    }

    private static string Shorten(string name) => name.Length <= LongestName ? name : name[..(LongestName - 1)] + "…";
}
