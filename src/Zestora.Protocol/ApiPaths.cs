namespace Zestora.Protocol;

/// <summary>Where each call goes: <see cref="Root"/> on the server's origin, then the call's own tail.</summary>
public static class ApiPaths
{
    public const string Root = "/api";

    public const string Login = "/login";
    public const string RegisterGuest = "/register/guest";
    public const string UserGet = "/user/get";
    public const string Play = "/user/play";
    public const string Collect = "/user/collect";
    public const string GameLevel = "/user/game/level";
    public const string CashoutRequest = "/user/cashout/request";
    public const string LeaderboardReport = "/leaderboard/report";
    public const string LeaderboardTop = "/leaderboard/top";
}
