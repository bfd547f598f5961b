/*
 * Starts the game, in some tests twice, on one temporary data folder and checks where the guest
 * credential is kept and that it survives damage to the preferences. StartAndSignIn builds a host
 * over the shared folders and log and returns the credential in use. Stop saves the preferences
 * and ends that host, after which a test may alter the files and start again. The same credential
 * after the second start means the same account.
 */
using App;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The credential in its own owner-only file: made at the first start, kept when the preferences
/// are lost or damaged, moved out of an older install's preferences, and never logged.
/// </summary>
[Collection("game")]
public sealed class CredentialStoreTests : IClassFixture<CredentialStoreTests.Server>, IDisposable
{
    private readonly GameServerFixture server;
    /// <summary>
    /// Folders and log belong to the test and not to a host, so a second start finds the files of
    /// the first and the log covers both.
    /// </summary>
    private readonly TempAppFolders folders = new();
    private readonly RecordingLog log = new();
    private HeadlessHost? host;

    public CredentialStoreTests(Server fixture) => server = fixture.Game;

    private string PreferencesFile => Path.Join(folders.persistentDataPath, "preferences.json");

    private string CredentialFile => Path.Join(folders.persistentDataPath, CredentialStore.FileName);

    [Fact]
    public void A_first_start_keeps_the_new_guests_credential_in_an_owner_only_file_and_only_a_marker_in_the_preferences()
    {
        var hash = StartAndSignIn();

        Assert.Equal(hash, File.ReadAllText(CredentialFile).Trim());
        AssertOwnerOnly();
        Assert.Equal(CredentialStore.Marker, PlayerPrefs.GetString(Account.AuthHashKey));
        // The credential must be missing from the raw file text, not just from the key that now
        // holds the marker.
        Assert.DoesNotContain(hash, File.ReadAllText(PreferencesFile), StringComparison.Ordinal);

        // A rewrite (as a cashout answer makes) keeps the file owner-only.
        if (!OperatingSystem.IsWindows())
        {
            // The mode is widened first, so the check after Save can pass only if Save narrows it
            // again.
            File.SetUnixFileMode(CredentialFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        CredentialStore.Save(hash);
        AssertOwnerOnly();
        Assert.DoesNotContain(log.Lines, line => line.Contains(hash, StringComparison.Ordinal));
    }

    /// <summary>
    /// The damage ranges from text that is not JSON, through JSON of the wrong shape or with a
    /// wrongly typed value, to no file at all. In each case the credential file is untouched and
    /// must decide the account.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not json at all {")]
    [InlineData("an array", "[]")]
    [InlineData("a wrongly typed value", """{"authHash":"in-credential-file","lastEnergyValue":"twenty","TutNum":1}""")]
    [InlineData("no file", null)]
    public void A_damaged_or_lost_preferences_file_keeps_the_same_account(string what, string? preferences)
    {
        var hash = StartAndSignIn();
        var id = server.User(hash).GetProperty("id").GetInt32();
        // Stop writes the preferences, so the file may be damaged only afterwards, or the save
        // would overwrite the damage.
        Stop();

        if (preferences is null)
        {
            File.Delete(PreferencesFile);
        }
        else
        {
            File.WriteAllText(PreferencesFile, preferences);
        }

        var again = StartAndSignIn();
        // The message names the damage case, and a failure does not print the credentials.
        Assert.True(hash == again, $"with {what} the game signed in as another account");
        Assert.Equal(id, server.User(again).GetProperty("id").GetInt32());
    }

    [Fact]
    public void An_older_install_whose_preferences_hold_the_credential_moves_it_into_the_file()
    {
        var hash = StartAndSignIn();
        Stop();
        // With this file gone, the preferences written next are the only place that still holds
        // the credential.
        File.Delete(CredentialFile);
        // In this raw string only the doubled braces insert a value; the single ones are plain
        // JSON.
        File.WriteAllText(PreferencesFile, $$"""{"authHash":"{{hash}}","lastEnergyValue":19}""");

        Assert.Equal(hash, StartAndSignIn());

        Assert.Equal(hash, File.ReadAllText(CredentialFile).Trim());
        AssertOwnerOnly();
        Assert.DoesNotContain(hash, File.ReadAllText(PreferencesFile), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The host is null when a test ended after Stop. It goes before the folders, since its
        // preferences file lies in them.
        host?.Dispose();
        ProcessState.Reset();
        folders.Dispose();
    }

    private void AssertOwnerOnly()
    {
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialFile));
        }
    }

    // A start of the game on this data folder, up to the home screen signed in; the credential it signed in with.
    private string StartAndSignIn()
    {
        host = GameTestHost.Create(new PlatformServices
        {
            Folders = folders,
            Clock = new FakeClock(),
            Audio = new RecordingAudioDevice(),
            Log = log,
            Preferences = new JsonFilePreferences(PreferencesFile, log),
        });
        // The server has to be chosen before the home screen loads, because loading it starts the
        // sign-in.
        server.Use();
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 10f), "the game did not sign in");
        return CredentialStore.Load()!;
    }

    // As the window host does on its way out: the preferences are saved, then the process ends.
    private void Stop()
    {
        host!.Services.Preferences.Save();
        host.Dispose();
        // Clearing the field keeps Dispose from disposing the same host twice.
        host = null;
    }

    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}
