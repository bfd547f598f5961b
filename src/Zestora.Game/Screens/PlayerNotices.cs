namespace Zestora.Game;

/// <summary>
/// What the game must tell the player about something that went wrong outside a screen's own
/// work (a level file set aside, progress that could not be saved). Kept for the whole process,
/// so a notice raised as a screen is left is shown on the next one; each kind is told once.
/// </summary>
public static class PlayerNotices
{
    private static readonly Queue<string> waiting = new();
    private static readonly HashSet<string> told = new(StringComparer.Ordinal);

    /// <summary>Queues <paramref name="text"/> unless a notice of <paramref name="kind"/> was already told in this process.</summary>
    public static void TellOnce(string kind, string text)
    {
        if (told.Add(kind))
        {
            waiting.Enqueue(text);
        }
    }

    /// <summary>The notice to show now; null when none waits. It stays first until <see cref="Shown"/>.</summary>
    public static string? Current => waiting.TryPeek(out var text) ? text : null;

    /// <summary>The player has seen <paramref name="text"/>: the next notice comes up. A screen left while showing it does not call this, and the next screen shows it again.</summary>
    public static void Shown(string text)
    {
        if (waiting.TryPeek(out var first) && ReferenceEquals(first, text))
        {
            waiting.Dequeue();
        }
    }

    internal static void Reset()
    {
        waiting.Clear();
        told.Clear();
    }
}
