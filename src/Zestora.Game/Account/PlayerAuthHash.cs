namespace Zestora.Game;

/// <summary>The body of login, registration, user data and play: the account's hash and nothing else.</summary>
public sealed class PlayerAuthHash
{
    public string authHash = "";
}
