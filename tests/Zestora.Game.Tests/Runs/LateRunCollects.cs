/*
 * Drives a game server over HTTP on a clock the test moves: a guest registers, starts a game, lets
 * the server mark it expired, and then announces the level, plays the run and collects it twice.
 * The HTTP answers judge the two collects, and direct reads of the database judge what was stored.
 * The run can be played late because it needs nothing but the seed from the play answer.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A game the server closed as stale (nobody collected it in time: the player was offline, or the
/// server was down) still takes its own run late, verified like any other, and credits it once.
/// </summary>
[Collection("game")]
public sealed class LateRunCollects
{
    private const int Level = 1;
    private const int LongestLevel = 227;
    private const int Grace = 2;

    [Fact]
    public async Task A_run_whose_game_the_sweep_closed_before_its_board_began_is_verified_and_credited_once()
    {
        var time = new ServerTime();
        using var server = new GameServerFixture(o => (o.Clock, o.VerifyRuns, o.VerifyWorkers, o.LevelTimeLimit, o.OpenGameGrace) =
            (time, true, 1, LongestLevel, Grace));
        var (_, registered) = await server.PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
        var hash = JsonDocument.Parse(registered).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
        var (_, played) = await server.PostAsync("/api/user/play", $"{{\"authHash\":\"{hash}\"}}");
        var answer = JsonDocument.Parse(played).RootElement;
        var (game, seed) = (answer.GetProperty("gameId").GetInt64(), answer.GetProperty("seed").GetInt32());

        // The sweep runs every second at this grace.
        time.Advance(LongestLevel + Grace + 1);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Moving the clock makes the game old enough but does not close it; the server does that
        // on its own, so the test polls in real time, for up to ten seconds.
        while (Column(server, game, "expired") != 1)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the sweep never closed the game");
            await Task.Delay(50);
        }

        var (announced, announceBody) = await server.PostAsync("/api/user/game/level", $"{{\"authHash\":\"{hash}\",\"gameId\":{game},\"level\":{Level}}}");
        Assert.True(announced == HttpStatusCode.OK, announceBody);
        var run = BotRun.Play(Level, seed, FrameProfile.Steady20, game);
        time.Advance(run.Seconds + 5);
        var collect = ProtocolJson.Write(
            new PlayerCollectScore { authHash = hash, amount = run.Score, gameId = game, run = Convert.ToBase64String(run.Encode()) },
            ProtocolJson.Default.PlayerCollectScore);

        var (status, body) = await server.PostAsync("/api/user/collect", collect);
        var (again, _) = await server.PostAsync("/api/user/collect", collect);

        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Equal(HttpStatusCode.Conflict, again);
        Assert.Equal(run.Score, server.User(hash).GetProperty("balance").GetInt64());
        // Collecting turns expired back from 1 to 0. The third value is an SQL comparison, which
        // SQLite answers with 1 or 0.
        Assert.Equal((0L, (long)run.Score, 1L), (Column(server, game, "expired"), Column(server, game, "amount"), Column(server, game, "verification = 'verified'")));
        Assert.Equal(1, Column(server, game, "(SELECT COUNT(*) FROM ledger WHERE game_id = games.id)"));
    }

    /// <summary>
    /// The column text goes into the SQL as it stands, which lets callers pass a comparison or a
    /// subquery as well as a name. A NULL, a missing row or a value that is not an integer comes
    /// back as null.
    /// </summary>
    private static long? Column(GameServerFixture server, long game, string column)
    {
        using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {column} FROM games WHERE id = $id";
        command.Parameters.AddWithValue("$id", game);
        return command.ExecuteScalar() is long value ? value : null;
    }
}
