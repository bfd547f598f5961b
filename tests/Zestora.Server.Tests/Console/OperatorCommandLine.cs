/*
 * Runs the operator command in process against a fresh SQLite database and checks its exit code,
 * its two output streams and what it leaves in the database. Most tests go through the RunAsync
 * helper, which adds the database argument and captures the text. Exit code 0 means done, 1 a
 * well-formed command that could not be carried out, and 2 a command that was itself wrong.
 */
using System.Text;
using System.Text.RegularExpressions;
using Zestora.Server.Console;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests.Console;

/// <summary>`Zestora.Server operator …`: the only way to an operator, its one-time password shown once and stored only as a slow hash.</summary>
public sealed partial class OperatorCommandLine
{
    [Fact]
    public async Task Add_prints_a_one_time_password_once_and_the_database_keeps_only_its_slow_hash()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);

        var (code, output, _) = await RunAsync(database, "add", "olga", "--role", "payer");
        var password = OneTime().Match(output).Groups[1].Value;
        var (_, listed, _) = await RunAsync(database, "list");
        var (again, _, refusal) = await RunAsync(database, "add", "olga");

        Assert.Equal(0, code);
        // Five groups of four joined by hyphens, drawn from a to z and 2 to 9, so the digits 0 and
        // 1 never occur.
        Assert.Matches("^[a-z2-9]{4}(-[a-z2-9]{4}){4}$", password);
        Assert.Contains("Operator olga (payer) added.", output, StringComparison.Ordinal);
        Assert.Matches(@"olga\s+payer\s+one-time password not yet used", listed);
        Assert.DoesNotContain(password, listed, StringComparison.Ordinal);
        Assert.Equal(1, again);
        Assert.Contains("already is an operator olga", refusal, StringComparison.Ordinal);
        await using (var connection = database.Open())
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT password_hash FROM operators WHERE name = 'olga'";
            var hash = (string)(await command.ExecuteScalarAsync())!;
            // Verifying the printed password against the stored hash shows that they belong
            // together; the next check shows the hash does not contain it as text.
            Assert.True(Passwords.Verify(hash, password));
            Assert.DoesNotContain(password, hash, StringComparison.Ordinal);
        }
        // Pooled connections can keep the database file open after disposal, so they are released
        // before the raw files are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The whole folder is searched, not just the database, because SQLite may keep recent
        // writes in side files such as a journal.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(database.Location)!))
        {
            Assert.True((await File.ReadAllBytesAsync(file)).AsSpan().IndexOf(Encoding.ASCII.GetBytes(password)) < 0, $"{Path.GetFileName(file)} holds the password");
        }
        // The refused second add must leave no such entry, so the count stays at one.
        Assert.Equal(1, await database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'operator_added' AND actor LIKE 'command line (%'"));
    }

    /// <summary>
    /// Each row holds the arguments, the expected exit code and a fragment of the error text.
    /// Resetting an unknown name gives 1 because the command is well formed; the other rows give 2.
    /// </summary>
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["add"], 2, "Usage" },
        { ["add", "Olga"], 2, "lower-case" },
        { ["add", "o"], 2, "lower-case" },
        { ["add", "olga", "--role", "admin"], 2, "no role admin" },
        { ["role", "olga"], 2, "Usage" },
        { ["reset", "nobody"], 1, "no operator nobody" },
        { ["promote", "olga"], 2, "Usage" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_wrong_command_says_what_is_wrong_and_changes_nothing(string[] args, int expected, string said)
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);

        var (code, output, errors) = await RunAsync(database, args);

        Assert.Equal(expected, code);
        Assert.Contains(said, errors, StringComparison.Ordinal);
        // Refusals go to the error stream only, so a script reading the output gets nothing.
        Assert.Equal("", output);
    }

    [Fact]
    public async Task A_removed_operators_name_is_not_given_to_anyone_else()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        await RunAsync(database, "add", "olga");

        var removed = await RunAsync(database, "remove", "olga");
        var again = await RunAsync(database, "add", "olga");
        var reset = await RunAsync(database, "reset", "olga");

        Assert.Equal(0, removed.Code);
        // Both fail with 1: the removed name can neither be added again nor brought back by a
        // reset.
        Assert.Equal((1, 1), (again.Code, reset.Code));
        Assert.Contains("removed; names are not reused", again.Errors, StringComparison.Ordinal);
        // The row survives removal, which is how the name stays taken. It shows viewer because add
        // was given no role.
        Assert.Matches(@"olga\s+viewer\s+removed", (await RunAsync(database, "list")).Output);
    }

    [Fact]
    public async Task A_database_it_cannot_use_is_named_in_one_line_and_nothing_is_made()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        var empty = Path.Join(Path.GetDirectoryName(database.Location), "empty.db");
        // SQLite itself accepts a zero-byte file as a new database, so the command has to refuse
        // it explicitly.
        await File.WriteAllBytesAsync(empty, []);
        using var output = new StringWriter();
        using var errors = new StringWriter();

        // The helper is bypassed here because it would add the path of the good database.
        var code = await OperatorCommand.RunAsync(["add", "olga", "--db", empty], _ => null, output, errors);

        Assert.Equal(1, code);
        Assert.Equal("", output.ToString());
        Assert.StartsWith($"The operator command could not use the database: The database file {empty} is empty", errors.ToString(), StringComparison.Ordinal);
        // TrimEnd drops the final line break, so a single piece after the split means a single
        // line.
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        // A length still at zero proves that no schema was written into the file.
        Assert.Equal(0, new FileInfo(empty).Length);
    }

    /// <summary>
    /// The lookup that returns null hides the machine's environment variables, so only the given
    /// arguments count.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(TestDatabase database, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await OperatorCommand.RunAsync([.. args, "--db", database.Location], _ => null, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [GeneratedRegex("One-time password: (\\S+)")]
    private static partial Regex OneTime();
}
