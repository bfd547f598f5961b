namespace Zestora.Server.Console;

/// <summary>The dashboard's counts, since midnight UTC for the "today" ones.</summary>
internal sealed record DashboardFigures(
    long Players,
    long ActiveToday,
    long GamesStartedToday,
    long GamesCollectedToday,
    long CoinsCollectedToday,
    long PendingPayouts,
    long PendingAmount,
    long PendingConverted,
    long BannedPlayers);
