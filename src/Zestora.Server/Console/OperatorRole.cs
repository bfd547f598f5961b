namespace Zestora.Server.Console;

/// <summary>What an operator may do: a viewer reads everything, a payer also acts (pays, refuses, bans, removes).</summary>
internal enum OperatorRole
{
    Viewer,
    Payer,
}
