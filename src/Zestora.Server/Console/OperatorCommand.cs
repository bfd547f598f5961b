/*
 * Runs the operator subcommands from the command line and returns a process exit code: 0 for done,
 * 1 when the database or the operator's state prevents it, 2 for wrong usage. RunAsync sorts
 * options from words and checks them before any database is opened, then hands over to ApplyAsync.
 * That migrates the schema, looks the operator up and makes the change through OperatorStore,
 * passing along an audit entry for each change. Results go to output, complaints to errors.
 */
using System.Text.RegularExpressions;
using Zestora.Server.Data;

namespace Zestora.Server.Console;

/// <summary>
/// `Zestora.Server operator …`: the only way to make an operator, run by whoever runs the server.
/// A new or reset operator gets a one-time password, printed here once and never stored (only its
/// hash is); the console makes them choose their own at the first sign-in.
/// </summary>
internal static partial class OperatorCommand
{
    public const string Usage = """
        Usage: Zestora.Server operator COMMAND [--db PATH|CONNECTION]
          add NAME [--role viewer|payer]   a new operator (viewer unless told); prints a one-time password
          reset NAME                       a new one-time password; unlocks and signs the operator out
          role NAME viewer|payer           change what the operator may do; signs them out
          remove NAME                      the operator can no longer sign in (kept in the audit trail)
          list                             every operator with their role and state
        The database is the server's: --db, else ZESTORA_DB, else the SQLite file in the data folder.
        """;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, Func<string, string?> environment, TextWriter output, TextWriter errors)
    {
        var words = new List<string>();
        // The environment is read first so that a --db found in the loop overrides it.
        string? database = environment("ZESTORA_DB");
        string? roleText = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // Takes the next argument as the value and skips it. Without one the guard fails
                // and "--db" becomes a plain word, so "list --db" has two words and ends in the
                // usage text.
                case "--db" when i + 1 < args.Count:
                    database = args[++i];
                    break;
                case "--role" when i + 1 < args.Count:
                    roleText = args[++i];
                    break;
                case "--help" or "-h":
                    await output.WriteLineAsync(Usage);
                    return 0;
                default:
                    words.Add(args[i]);
                    break;
            }
        }
        var (command, name, extra) = (words.ElementAtOrDefault(0), words.ElementAtOrDefault(1), words.ElementAtOrDefault(2));
        // "list" stands alone, "add", "reset" and "remove" take just a name, and "role" needs a
        // third word. So "add bob payer" is refused: for "add" the role comes through --role.
        if (command is null || (command != "list" && name is null) || (command == "role" ? extra is null : words.Count > (command == "list" ? 1 : 2)))
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }
        if (name is not null && !NamePattern().IsMatch(name))
        {
            await errors.WriteLineAsync("An operator name is 2 to 32 lower-case letters, digits, '.', '_' or '-', starting with a letter.");
            return 2;
        }
        var role = OperatorRole.Viewer;
        // --role wins over the third word. With neither given the role stays viewer, the one that
        // can do least.
        if ((roleText ?? extra) is { } wanted && (command is "add" or "role") && !OperatorRoles.TryParse(wanted, out role))
        {
            await errors.WriteLineAsync($"There is no role {wanted}: it is viewer or payer.");
            return 2;
        }

        try
        {
            // A blank setting, such as an empty ZESTORA_DB, counts as not set and falls back to
            // the default database.
            return await ApplyAsync(string.IsNullOrWhiteSpace(database) ? ServerPaths.DefaultDatabase() : database, command, name, role, output, errors);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or System.Data.Common.DbException)
        {
            // A damaged, empty or unreachable database: said in a line, as the server says it at start.
            await errors.WriteLineAsync($"The operator command could not use the database: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ApplyAsync(string database, string command, string? name, OperatorRole role, TextWriter output, TextWriter errors)
    {
        await using var db = Database.Open(database);
        await Schema.MigrateAsync(db, CancellationToken.None);
        var operators = new OperatorStore(db);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var actor = $"command line ({Environment.UserName}@{Environment.MachineName})";
        // The operator id is null and the address empty because no signed-in operator or web
        // request stands behind the command; the actor text names the system user and machine
        // instead.
        AuditEntry Audit(string action, string detail) => new(null, actor, action, null, "operator " + name, detail, "");

        // Handled before the lookup because "list" has no name; past this point RunAsync has made
        // sure there is one.
        if (command == "list")
        {
            foreach (var row in await operators.ListAsync(CancellationToken.None))
            {
                await output.WriteLineAsync($"{row.Name,-24} {row.Role.Name(),-7} {State(row, now)}");
            }
            return 0;
        }
        // The lookup also finds removed operators, which lets the messages below tell a removed
        // name from an unknown one.
        var existing = await operators.FindAsync(name!, CancellationToken.None);
        switch (command)
        {
            case "add":
            {
                var password = Passwords.OneTime();
                // AddAsync looks for the name again inside its own write and returns null if it
                // was taken since the lookup above.
                if (existing is not null
                    || await operators.AddAsync(name!, role, Passwords.Hash(password), Audit(AuditActions.OperatorAdded, "role " + role.Name()), now, CancellationToken.None) is null)
                {
                    await errors.WriteLineAsync($"There already is an operator {name}{(existing?.Removed == true ? " (removed; names are not reused)" : "")}.");
                    return 1;
                }
                await output.WriteLineAsync($"Operator {name} ({role.Name()}) added.");
                // Printed only after the hash is stored, so a refused add never shows a password.
                await PrintOneTimeAsync(output, password);
                return 0;
            }
            // The guard lets a missing or removed operator fall through to the shared message
            // further down.
            case "reset" when existing is { Removed: false }:
            {
                var password = Passwords.OneTime();
                await operators.SetPasswordAsync(existing.Id, Passwords.Hash(password), mustChange: true, Audit(AuditActions.OperatorReset, ""), now, CancellationToken.None);
                await output.WriteLineAsync($"Operator {name} has a new one-time password; their sessions are signed out and any lock is lifted.");
                await PrintOneTimeAsync(output, password);
                return 0;
            }
            case "role" when existing is { Removed: false }:
                // existing was read before the update, so the audit detail holds the old role and
                // the new one, as in "viewer → payer".
                await operators.SetRoleAsync(existing.Id, role, Audit(AuditActions.OperatorRoleChanged, $"{existing.Role.Name()} → {role.Name()}"), now, CancellationToken.None);
                await output.WriteLineAsync($"Operator {name} is now a {role.Name()}; their sessions are signed out.");
                return 0;
            case "remove" when existing is { Removed: false }:
                // The row is only marked removed, so its name stays taken and a later "add" of it
                // is refused.
                await operators.RemoveAsync(existing.Id, Audit(AuditActions.OperatorRemoved, ""), now, CancellationToken.None);
                await output.WriteLineAsync($"Operator {name} is removed and signed out.");
                return 0;
            // Reached only when the guards above failed: the operator is unknown or already
            // removed.
            case "reset" or "role" or "remove":
                await errors.WriteLineAsync($"There is no operator {name}{(existing?.Removed == true ? " (removed)" : "")}.");
                return 1;
            // RunAsync does not check the command's name, so a misspelt one such as "rest bob"
            // ends here.
            default:
                await errors.WriteLineAsync(Usage);
                return 2;
        }
    }

    private static async Task PrintOneTimeAsync(TextWriter output, string password)
    {
        await output.WriteLineAsync($"One-time password: {password}");
        await output.WriteLineAsync("It is shown only now. Signing in with it leads straight to choosing a password of one's own; it opens nothing else.");
    }

    private static string State(OperatorRow row, long now) =>
        row.Removed ? "removed " + ConsoleFormat.Time(row.RemovedAt)
        : row.LockedUntil > now ? "locked until " + ConsoleFormat.Time(row.LockedUntil)
        : row.MustChangePassword ? "one-time password not yet used"
        : row.LastSignInAt is { } last ? "last signed in " + ConsoleFormat.Time(last)
        : "active";

    /// <summary>
    /// One letter plus 1 to 31 more characters gives the 2 to 32 of the error message. \z is used
    /// because $ would also accept a trailing newline.
    /// </summary>
    [GeneratedRegex(@"^[a-z][a-z0-9._\-]{1,31}\z", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
