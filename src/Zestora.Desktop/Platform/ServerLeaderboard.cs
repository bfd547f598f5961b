using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The leaderboard service of the desktop: the game server's leaderboard calls, with the game's
/// own account as the player. The player counts as signed in while the account's credential is
/// stored (the home screen registers a guest on a first start); signing in checks it with the
/// server. Showing the leaderboard opens the in-game <see cref="LeaderboardPanel"/> and fills it
/// with each board's top entries once the reports sent before it have been answered, so a fresh
/// score is in the list. Requests are polled from the frame loop, so every callback runs there.
/// </summary>
internal sealed partial class ServerLeaderboard : EngineSystem, ILeaderboardService
{
    private readonly IPreferences preferences;
    private readonly Func<string> apiRoot;
    private readonly Action<Exception, string> onError;
    private readonly List<(WebRequest Request, Action<WebRequest> Done)> inFlight = new();
    private int reportsInFlight;
    private LeaderboardPanel? waitingPanel;

    public ServerLeaderboard(IPreferences preferences, Func<string> apiRoot, Action<Exception, string> onError)
    {
        this.preferences = preferences;
        this.apiRoot = apiRoot;
        this.onError = onError;
    }

    public bool IsSignedIn => Credential() is not null;

    public void SignIn(Action<bool> done)
    {
        if (Credential() is not { } hash)
        {
            done(false);
            return;
        }

        Send("/login", Json(w => w.WriteString("authHash", hash)), request => done(Answered(request)));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (Credential() is not { } hash)
        {
            done(false);
            return;
        }

        reportsInFlight++;
        Send("/leaderboard/report", Json(w =>
        {
            w.WriteString("authHash", hash);
            w.WriteString("leaderboardId", leaderboardId);
            w.WriteNumber("score", score);
        }), request =>
        {
            reportsInFlight--;
            done(Answered(request));
        });
    }

    public void ShowLeaderboard()
    {
        var panel = Component.FindObjectOfType<LeaderboardPanel>();
        if (panel is null)
        {
            return;
        }

        panel.ShowLoading();
        waitingPanel = panel;
    }

    protected internal override void OnLateUpdate()
    {
        for (var i = 0; i < inFlight.Count; i++)
        {
            var (request, done) = inFlight[i];
            if (!request.isDone)
            {
                continue;
            }

            inFlight.RemoveAt(i--);
            request.Dispose();
            try
            {
                done(request);
            }
            catch (Exception e)
            {
                onError(e, "a leaderboard callback");
            }
        }

        if (waitingPanel is { } panel && reportsInFlight == 0)
        {
            waitingPanel = null;
            FillPanel(panel);
        }
    }

    private void FillPanel(LeaderboardPanel panel)
    {
        foreach (var board in panel.BoardIds)
        {
            Send("/leaderboard/top", Json(w =>
            {
                w.WriteString("leaderboardId", board);
                w.WriteNumber("limit", panel.RowsShown);
            }), request =>
            {
                if (!panel.IsAlive)
                {
                    return;
                }

                if (Answered(request) && ReadTop(request.text) is { } rows)
                {
                    panel.ShowBoard(board, rows);
                }
                else
                {
                    panel.ShowUnavailable();
                }
            });
        }
    }

    private void Send(string tail, string body, Action<WebRequest> done)
    {
        var request = WebRequest.Post(apiRoot() + tail, body);
        request.SetRequestHeader("Content-Type", "application/json");
        inFlight.Add((request.Send(), done));
    }

    private string? Credential()
    {
        var hash = preferences.GetString(Account.AuthHashKey, "");
        return CredentialPattern().IsMatch(hash) ? hash : null;
    }

    private static bool Answered(WebRequest request) => !request.isNetworkError && request.responseCode == 200;

    /// <summary>The entries of a "top" answer; null when the body is not one.</summary>
    internal static List<LeaderboardRow>? ReadTop(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (!document.RootElement.TryGetProperty("data", out var data) || !data.TryGetProperty("entries", out var entries)
                || entries.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var rows = new List<LeaderboardRow>();
            foreach (var entry in entries.EnumerateArray())
            {
                // Guests have no name of their own yet.
                var name = entry.GetProperty("userName").GetString();
                if (string.IsNullOrWhiteSpace(name))
                {
                    name = "Player " + entry.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture);
                }

                rows.Add(new LeaderboardRow(entry.GetProperty("rank").GetInt64(), name, entry.GetProperty("score").GetInt64()));
            }

            return rows;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string Json(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // The account's own rule for a credential: 32 lowercase hexadecimal characters.
    [GeneratedRegex(@"^[a-f0-9]{32}\z", RegexOptions.CultureInvariant)]
    private static partial Regex CredentialPattern();
}
