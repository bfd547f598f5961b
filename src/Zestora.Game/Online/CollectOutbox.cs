using System.Globalization;
using System.Text;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The collects the server has not answered yet. Each is kept as the body it is sent with (the
/// record naming the game it closes), in a file of the data folder that is written atomically and
/// readable by its owner only (the body carries the credential), so a score outlives a failed
/// call, a restart and a kill. <see cref="Flush"/> sends what waits, one at a time: a success or
/// a refusal settles an entry and removes it for good, anything else (no answer, a 5xx, a body
/// that is not the record) leaves it for the next try. Requests are polled from the frame loop
/// and do not belong to a screen, so leaving the board does not drop a collect under way.
/// </summary>
public sealed class CollectOutbox : EngineSystem
{
    public const string FileName = "pending-collects";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static long openGame;

    private readonly Zestora.Engine.Engine engine;
    private readonly string path;
    private readonly List<Entry> entries = new();
    private readonly HashSet<long> settledGames = new();
    private readonly Queue<Entry> round = new();
    private readonly List<(Action<PlayerData>? Applied, Action? Done)> waiters = new();
    private Entry? sending;
    private WebRequest? request;

    private CollectOutbox(Zestora.Engine.Engine engine)
    {
        this.engine = engine;
        path = Path.Join(Application.persistentDataPath, FileName);
        Load();
    }

    /// <summary>The running game's outbox, read from the data folder on first use.</summary>
    public static CollectOutbox Current
    {
        get
        {
            var engine = Zestora.Engine.Engine.Current;
            if (engine.GetSystem<CollectOutbox>() is { } outbox)
            {
                return outbox;
            }

            outbox = new CollectOutbox(engine);
            engine.AddSystem(outbox);
            return outbox;
        }
    }

    /// <summary>The game the last successful play call opened, for the collect that ends its run; 0 when none is known.</summary>
    public static long OpenGame
    {
        get => openGame;
        set => openGame = value;
    }

    public string FilePath => path;

    /// <summary>How many scores wait for the server.</summary>
    public int Count => entries.Count;

    public bool IsWaiting => entries.Count > 0;

    /// <summary>
    /// Keeps a collect until the server answers it. A second score for a game that already has one
    /// waiting or settled is dropped: the server closes a game once, with the first score it gets.
    /// </summary>
    public void Add(PlayerCollectScore record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.gameId != 0 && (settledGames.Contains(record.gameId) || entries.Exists(e => e.GameId == record.gameId)))
        {
            GameLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"Collect: game {record.gameId} already has its score; the score of {record.amount} is not sent"));
            return;
        }

        var entry = new Entry(ProtocolJson.Write(record, ProtocolJson.Default.PlayerCollectScore), record.gameId, record.amount);
        entries.Add(entry);
        Save();
        if (sending is not null || round.Count > 0)
        {
            round.Enqueue(entry);
        }
    }

    /// <summary>
    /// Sends every waiting collect once. <paramref name="applied"/> gets the state of each success;
    /// <paramref name="done"/> runs when all of them have been answered or have failed, at once
    /// when nothing waits.
    /// </summary>
    public void Flush(Action<PlayerData>? applied, Action? done)
    {
        if (sending is null && round.Count == 0)
        {
            if (entries.Count == 0)
            {
                done?.Invoke();
                return;
            }

            foreach (var entry in entries)
            {
                round.Enqueue(entry);
            }
        }

        waiters.Add((applied, done));
        if (sending is null)
        {
            SendNext();
        }
    }

    internal static void Reset() => openGame = 0;

    protected override void OnLateUpdate()
    {
        if (request is not { isDone: true } finished)
        {
            return;
        }

        var entry = sending!;
        sending = null;
        request = null;
        using (finished)
        {
            Settle(entry, finished);
        }

        SendNext();
    }

    private void SendNext()
    {
        while (round.Count > 0)
        {
            var next = round.Dequeue();
            if (entries.Contains(next))
            {
                sending = next;
                request = ServerApi.Collect(next.Body).Send();
                return;
            }
        }

        var finished = waiters.ToArray();
        waiters.Clear();
        foreach (var (_, done) in finished)
        {
            Run(() => done?.Invoke());
        }
    }

    private void Settle(Entry entry, WebRequest answer)
    {
        if (ServerApi.TryRead(answer, ProtocolJson.Default.PlayerDataContainer, out var container))
        {
            Remove(entry);
            foreach (var (applied, _) in waiters.ToArray())
            {
                Run(() => applied?.Invoke(container.data));
            }

            return;
        }

        if (ServerApi.IsRefusal(answer))
        {
            Remove(entry);
            var why = ServerApi.RefusalText(answer) ?? "no reason given";
            GameLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"Collect: the server refused the score of {entry.Amount}{Game(entry)} ({answer.responseCode}: {why}); it is dropped"));
            return;
        }

        var failure = answer.isNetworkError ? answer.error ?? "no answer" : string.Create(CultureInfo.InvariantCulture, $"status {answer.responseCode}");
        GameLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"Collect: the score of {entry.Amount}{Game(entry)} got no usable answer ({failure}); it waits for the next try"));
    }

    private void Remove(Entry entry)
    {
        entries.Remove(entry);
        if (entry.GameId != 0)
        {
            settledGames.Add(entry.GameId);
        }

        Save();
    }

    private static string Game(Entry entry) =>
        entry.GameId == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" for game {entry.GameId}");

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            engine.ErrorHandler(e, "a collect's follow-up");
        }
    }

    private void Load()
    {
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"Collect: could not read the waiting scores in {path}: {e.Message}");
            return;
        }

        var unreadable = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                continue;
            }

            if (ProtocolJson.TryRead(line, ProtocolJson.Default.PlayerCollectScore, out var record))
            {
                entries.Add(new Entry(line, record.gameId, record.amount));
            }
            else
            {
                unreadable++;
            }
        }

        if (unreadable == 0)
        {
            return;
        }

        try
        {
            var bad = AtomicFile.SetAside(path);
            GameLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"Collect: {unreadable} waiting score(s) in {path} could not be read; the file is kept as {bad}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"Collect: {path} holds scores that could not be read and could not be set aside: {e.Message}");
        }

        Save();
    }

    private void Save()
    {
        try
        {
            if (entries.Count == 0)
            {
                File.Delete(path);
                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, stream =>
            {
                foreach (var entry in entries)
                {
                    stream.Write(Encoding.UTF8.GetBytes(entry.Body + "\n"));
                }
            }, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still sent from memory while the game runs; only a restart would lose it.
            GameLog.Write($"Collect: could not keep the waiting scores in {path}: {e.Message}");
        }
    }

    // Compared by reference: two collects of one score are two entries.
    private sealed class Entry(string body, long gameId, int amount)
    {
        public string Body { get; } = body;

        public long GameId { get; } = gameId;

        public int Amount { get; } = amount;
    }
}
