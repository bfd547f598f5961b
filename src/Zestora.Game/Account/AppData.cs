using Zestora.Game;

namespace App;

/// <summary>What the process knows of the account across screens: whether a login has succeeded.</summary>
public class AppData : Singleton<AppData>
{
    /// <summary>Set by the first successful login of the process; never cleared.</summary>
    public bool IsUserAuthorized;
}
