using System.Globalization;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The leaderboard service on the game server, with the game's own account as the player: signed
/// in while a credential is stored (the home screen registers a guest on a first start); signing
/// in checks it with the server. Showing the leaderboard opens the <see cref="LeaderboardPanel"/>
/// and fills it with each board's top entries once the reports sent before it are answered, so a
/// fresh score is in the list. Requests are polled from the frame loop, so every callback runs there.
/// </summary>
public sealed class ServerLeaderboard : EngineSystem, ILeaderboardService
{
    private readonly Action<Exception, string> onError;
    private readonly List<(WebRequest Request, Action<WebRequest> Done)> inFlight = new();
    private int reportsInFlight;
    private LeaderboardPanel? waitingPanel;

    public ServerLeaderboard(Action<Exception, string> onError) => this.onError = onError;

    /// <summary>Makes this the engine's leaderboard service.</summary>
    public static ServerLeaderboard Install(Zestora.Engine.Engine engine)
    {
        var service = new ServerLeaderboard((e, where) => engine.ErrorHandler(e, where));
        engine.Services.Leaderboard = service;
        engine.AddSystem(service);
        return service;
    }

    public bool IsSignedIn => CredentialStore.Load() is not null;

    public void SignIn(Action<bool> done)
    {
        if (CredentialStore.Load() is not { } hash)
        {
            done(false);
            return;
        }

        Send(ServerApi.Login(hash), request => done(ServerApi.IsSuccess(request)));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (CredentialStore.Load() is not { } hash)
        {
            done(false);
            return;
        }

        reportsInFlight++;
        Send(ServerApi.LeaderboardReport(hash, leaderboardId, score), request =>
        {
            reportsInFlight--;
            done(ServerApi.IsSuccess(request));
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

    protected override void OnLateUpdate()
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

    /// <summary>The rows of a "top" answer; null when the body is not one.</summary>
    internal static List<LeaderboardRow>? ReadTop(string body)
    {
        if (!ProtocolJson.TryRead(body, ProtocolJson.Default.LeaderboardTopContainer, out var top))
        {
            return null;
        }

        var rows = new List<LeaderboardRow>(top.data.entries.Count);
        foreach (var entry in top.data.entries)
        {
            // Guests have no name of their own yet.
            var name = string.IsNullOrWhiteSpace(entry.userName)
                ? "Player " + entry.playerId.ToString(CultureInfo.InvariantCulture)
                : entry.userName;
            rows.Add(new LeaderboardRow(entry.rank, name, entry.score));
        }

        return rows;
    }

    private void FillPanel(LeaderboardPanel panel)
    {
        foreach (var board in panel.BoardIds)
        {
            Send(ServerApi.LeaderboardTop(board, panel.RowsShown), request =>
            {
                if (!panel.IsAlive)
                {
                    return;
                }

                if (ServerApi.IsSuccess(request) && ReadTop(request.text) is { } rows)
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

    private void Send(WebRequest request, Action<WebRequest> done) => inFlight.Add((request.Send(), done));
}
