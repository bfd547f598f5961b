namespace Zestora.Server.Console;

/// <summary>The roles as stored and typed: "viewer", "payer".</summary>
internal static class OperatorRoles
{
    public static string Name(this OperatorRole role) => role == OperatorRole.Payer ? "payer" : "viewer";

    public static bool TryParse(string? text, out OperatorRole role)
    {
        switch (text)
        {
            case "payer":
                role = OperatorRole.Payer;
                return true;
            case "viewer":
                role = OperatorRole.Viewer;
                return true;
            default:
                role = OperatorRole.Viewer;
                return false;
        }
    }

    /// <summary>A stored role that is not known reads as the one that can do least.</summary>
    public static OperatorRole Parse(string text) => TryParse(text, out var role) ? role : OperatorRole.Viewer;
}
