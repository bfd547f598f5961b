/*
 * Pairs the action codes stored in the audit table with the phrases shown to a reader. Callers
 * pass a constant when they build an audit entry, and Words turns the stored code back into its
 * phrase through the list. Rows keep the code itself, so changing a constant's value leaves older
 * lines under the previous code, where a filter on the new one misses them.
 */
namespace Zestora.Server.Console;

/// <summary>The actions the audit trail records, as stored, with the words the audit page shows for each.</summary>
internal static class AuditActions
{
    public const string SignIn = "sign_in";
    public const string SignInRefused = "sign_in_refused";
    public const string Locked = "locked";
    public const string SignOut = "sign_out";
    public const string PasswordChanged = "password_changed";
    public const string PayoutPaid = "payout_paid";
    public const string PayoutRefused = "payout_refused";
    public const string PlayerBanned = "player_banned";
    public const string PlayerUnbanned = "player_unbanned";
    public const string ScoreRemoved = "score_removed";
    public const string PaidExported = "paid_exported";
    public const string ActionRefused = "action_refused";
    public const string OperatorAdded = "operator_added";
    public const string OperatorReset = "operator_reset";
    /// <summary>
    /// The one code that differs from its constant's name: a query on the table must look for
    /// operator_role.
    /// </summary>
    public const string OperatorRoleChanged = "operator_role";
    public const string OperatorRemoved = "operator_removed";

    /// <summary>
    /// An action added above needs its pair here too, or Words shows the raw code.
    /// </summary>
    public static readonly IReadOnlyList<(string Action, string Words)> All =
    [
        (SignIn, "signed in"),
        (SignInRefused, "sign-in refused"),
        (Locked, "locked after wrong passwords"),
        (SignOut, "signed out"),
        (PasswordChanged, "changed their password"),
        (PayoutPaid, "marked a payout paid"),
        (PayoutRefused, "refused a payout"),
        (PlayerBanned, "banned a player"),
        (PlayerUnbanned, "lifted a ban"),
        (ScoreRemoved, "removed a leaderboard entry"),
        (PaidExported, "exported the paid list"),
        (ActionRefused, "was refused an action"),
        (OperatorAdded, "added an operator"),
        (OperatorReset, "issued a new one-time password"),
        (OperatorRoleChanged, "changed an operator's role"),
        (OperatorRemoved, "removed an operator"),
    ];

    /// <summary>
    /// Gives "signed in" for sign_in; a code without a pair comes back unchanged, so its line can
    /// still be shown.
    /// </summary>
    public static string Words(string action)
    {
        foreach (var (known, words) in All)
        {
            if (known == action)
            {
                return words;
            }
        }
        return action;
    }
}
