namespace Zestora.Protocol;

/// <summary>The body of login, registration, user data and play: the account's credential and nothing else.</summary>
public sealed class PlayerAuthHash
{
    public string authHash = "";
}
