/*
 * Drives Account.UpdateUserUI on a headless host and reads back the labels, the bar's scale and
 * the notice that result. A test loads a screen and runs a frame before it looks up the Account,
 * which sits on the main camera's object. One test hands over no record and instead fills
 * PlayerPrefs before the load, to see what the screen shows on its own. PlayerPrefs and the scene
 * are reached through statics, so Dispose ends with a reset of the process state.
 */
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The home screen's energy and balance read-outs and the newer-version notice, as the account draws them on the real screens.</summary>
[Collection("game")]
public sealed class AccountDisplayTests : IDisposable
{
    /// <summary>
    /// Index into the camera's Modal.ModalSet; it has to follow the order of that set.
    /// </summary>
    private const int NewVersionNotice = 6;

    private readonly HeadlessHost host = GameTestHost.Create();

    /// <summary>
    /// This property hides the engine's Camera type inside the class, hence the fully qualified
    /// name for the tag.
    /// </summary>
    private static GameObject Camera => GameObject.FindWithTag(Zestora.Engine.Camera.MainCameraTag)!;

    private static Account Account => Camera.GetComponent<Account>()!;

    /// <summary>
    /// A max below 0 counts as 0, and energy is then held to 0…0: int.MaxValue of -7 reads "0 / 0".
    /// With a max of 0 the bar must be empty, not the result of 0 divided by 0.
    /// </summary>
    [Theory]
    [InlineData(7, 20, "7 / 20", 0.35f)]
    [InlineData(20, 20, "20 / 20", 1f)]
    [InlineData(0, 0, "0 / 0", 0f)]
    // What a hostile or broken server may send is held to 0…max in the text as in the bar.
    [InlineData(25, 20, "20 / 20", 1f)]
    [InlineData(-3, 20, "0 / 20", 0f)]
    [InlineData(5, 0, "0 / 0", 0f)]
    [InlineData(int.MaxValue, -7, "0 / 0", 0f)]
    [InlineData(int.MinValue, int.MaxValue, "0 / 2147483647", 0f)]
    public void The_energy_reads_energy_slash_max_and_the_bar_fills_by_their_ratio(int energy, int max, string text, float fill)
    {
        host.Load(ScreenNames.Welcome);
        host.Frame();

        // The balance lies above int.MaxValue (2147483647), so a cut to 32 bits on the way to the
        // label would show.
        Account.UpdateUserUI(new PlayerData { energy = energy, energyMax = max, balance = 5_000_000_000 });

        Assert.Equal(text, Account.EnergyValue!.GetComponent<Label>()!.text);
        Assert.Equal(fill, Account.EnergyProgressBar!.transform.localScale.X, 5);
        Assert.Equal("5000000000", Account.BalanceValue!.GetComponent<Label>()!.text);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_balance_of_any_length_is_shown_whole_within_its_plate(long balance)
    {
        host.Load(ScreenNames.Welcome);
        host.Frame();

        Account.UpdateUserUI(new PlayerData { balance = balance });
        host.Frame();

        var label = Account.BalanceValue!.GetComponent<Label>()!;
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        // Measured with the label's own size and weight, on the text it displays, which is what
        // has to fit the plate.
        var width = SceneRenderer.For(host.Engine).TextMeasurer.MeasureWidth(label.displayText, label.fontSize, label.bold);
        Assert.InRange(width, 1f, label.rectTransform.sizeDelta.X);
    }

    [Fact]
    public void Until_an_answer_comes_the_cached_energy_and_balance_stand_in_the_balance_with_its_sign()
    {
        // Both keys must be set before the load, since no record is handed over afterwards. The 20
        // in "7 / 20" is not set here; it is the default maximum.
        PlayerPrefs.SetInt(Account.LastEnergyKey, 7);
        PlayerPrefs.SetInt(Account.LastBalanceKey, -2);

        host.Load(ScreenNames.Welcome);
        host.Frame();

        Assert.Equal("7 / 20", Account.EnergyValue!.GetComponent<Label>()!.text);
        Assert.Equal("-2", Account.BalanceValue!.GetComponent<Label>()!.text);
        Assert.Equal((7, -2L), (Account.GetLastPlayerData().energy, Account.GetLastPlayerData().balance));
    }

    [Theory]
    [InlineData(ScreenNames.Welcome, 4, false)]
    [InlineData(ScreenNames.Welcome, 5, true)]
    [InlineData(ScreenNames.Play, 5, false)]
    public void A_newer_app_version_opens_its_notice_on_the_home_screen_only(string screen, int appVersion, bool shown)
    {
        host.Load(screen);
        host.Frame();

        Account.UpdateUserUI(new PlayerData { appVersion = appVersion });

        Assert.Equal(shown, Camera.GetComponent<Modal>()!.ModalSet[NewVersionNotice]!.activeSelf);
        // The record sets no energy, and the stored value must still be the default afterwards.
        Assert.Equal(Config.ENERGY_DEFAULT_VALUE, PlayerPrefs.GetInt(Account.LastEnergyKey));
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }
}
