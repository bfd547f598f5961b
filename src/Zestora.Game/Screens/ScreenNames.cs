namespace Zestora.Game;

/// <summary>The game's screens by the names they are loaded with.</summary>
public static class ScreenNames
{
    /// <summary>Home: every game starts here.</summary>
    public const string Welcome = "welcome";

    /// <summary>The level map.</summary>
    public const string SelectMap = "select_map";

    /// <summary>The board.</summary>
    public const string Play = "play";
}
