/*
 * Works the cash-out form as a player would: opens it by its button, fills the fields, submits,
 * and reads the texts, the panels and the recorded payout. Open loads the home screen, waits until
 * nothing covers it, applies a player record if one is given and then calls OpenForm. Submitting
 * puts an overlay up at once, and about half a second later either an error appears or the request
 * goes out. Stored names and server settings live in process-wide state, so they are set before
 * the load and reset in Dispose.
 */
using System.Numerics;
using System.Text.Json;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The home screen's cash-out form, opened by its button, against a recording server. The probe
/// target refuses, so the screen's own sign-in never goes out and the payout call is the only one.
/// </summary>
[Collection("game")]
public sealed class CashoutTests : IDisposable
{
    private const string CashoutPath = "/api/user/cashout/request";
    private const string Hash = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingServer server = new();
    private readonly ClosedPort probe = new();

    public CashoutTests()
    {
        // Both settings must precede the first load, which happens in Open and not here.
        ServerSettings.SetServer(server.Origin);
        ServerSettings.SetProbe("127.0.0.1", probe.Port);
    }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static Account Account => CameraObject.GetComponent<Account>()!;

    private static Modal Dialogs => CameraObject.GetComponent<Modal>()!;

    private static Cashout Form => Account.CashoutObject!.GetComponent<Cashout>()!;

    private static string Converted => Form.TextHelperAmount.text;

    /// <summary>
    /// A name needs 4 to 16 characters from the pattern: "abc" is one too short,
    /// "seventeen_chars_x" has 17, "ab cd" holds a space, and "Ab_9" just reaches the lower limit.
    /// A stored name that does not fit leaves the field empty.
    /// </summary>
    public static TheoryData<string?, string> StoredNames => new()
    {
        { null, "" },
        { "abc", "" },
        { "ab cd", "" },
        { "seventeen_chars_x", "" },
        { "fruit_fan", "fruit_fan" },
        { "Ab_9", "Ab_9" },
        // Between "Z" and "a" lie "[", "\", "]", "^", "_" and the backquote: the class takes them all.
        { "Ab[^`", "Ab[^`" },
    };

    [Theory]
    [MemberData(nameof(StoredNames))]
    public void A_stored_name_is_offered_again_only_when_it_fits_the_pattern(string? stored, string offered)
    {
        // Null means the key is left unset, as on a first use, which differs from storing an empty
        // name.
        if (stored is not null)
        {
            PlayerPrefs.SetString(Cashout.UserNameKey, stored);
        }

        Open();

        Assert.Equal(offered, Form.FieldUserName.text);
        Assert.True(Form.FieldUserName.isFocused);
        Assert.Equal(TextAlign.MiddleLeft, Form.FieldUserName.textComponent!.alignment);
    }

    /// <summary>
    /// A 0 for the minimum or the ratio counts as not given, and the form falls back to 100000 and
    /// 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Amount (min.: 100000)", "<b>1000</b> coins = 1 payout unit")]
    [InlineData(2500, 250, "Amount (min.: 2500)", "<b>250</b> coins = 1 payout unit")]
    public void The_form_shows_the_servers_minimum_and_ratio_or_the_defaults_when_they_are_0(long minimum, int ratio, string placeholder, string rate)
    {
        Open(new PlayerData { cashoutMinAmount = minimum, cashoutConvertRatio = ratio });

        Assert.Equal(placeholder, Form.FieldAmountStarCoin.placeholder!.text);
        Assert.Equal(rate, Form.TextHelperRate.text);
        Assert.Equal("", Form.FieldAmountStarCoin.text);
        Assert.False(Form.ErrorPanel.activeSelf);
        Assert.False(Form.OverlaySubmit.activeSelf);
    }

    /// <summary>
    /// The amount is divided by the ratio and the rest dropped: 2500 at 1000 gives 2, and a ratio
    /// of 0 uses the default 1000. The dashes do not stand for a quotient of 0, since 1500 at 3000
    /// shows "0" while 999 at 1000 shows "--". In the last row 7 goes 142857142857142856 times with
    /// 6 left over.
    /// </summary>
    [Theory]
    [InlineData("999", 1000, "--")]
    [InlineData("1000", 1000, "1")]
    [InlineData("2500", 1000, "2")]
    [InlineData("2500", 0, "2")]
    [InlineData("5000", 250, "20")]
    [InlineData("1500", 3000, "0")]
    [InlineData("-5", 1000, "--")]
    [InlineData("", 1000, "--")]
    [InlineData("-", 1000, "--")]
    // Whole-number arithmetic: a double would round these to its 53 bits.
    [InlineData("999999999999999999", 1000, "999999999999999")]
    [InlineData("999999999999999999", 1, "999999999999999999")]
    [InlineData("999999999999999998", 7, "142857142857142856")]
    public void The_converted_amount_follows_the_typed_amount(string amount, int ratio, string shown)
    {
        Open(new PlayerData { cashoutConvertRatio = ratio });
        // Puts another value in first, so the amount under test is a real change. Without it the
        // "" row would set an empty field to empty and prove nothing about clearing an earlier
        // result.
        Form.FieldAmountStarCoin.text = "4000";

        Form.FieldAmountStarCoin.text = amount;

        Assert.Equal($"You will receive <b>{shown}</b> units", Converted);
    }

    [Fact]
    public void The_name_field_takes_at_most_16_characters_as_its_hint_says()
    {
        Open();
        // The tap gives the field the focus, so the typed characters reach it.
        host.Tap(ScreenOf(Form.FieldUserName.gameObject));

        // 20 characters are typed and the first 16 stay; the last four, "6789", are dropped.
        host.Type("fruit_fan_0123456789");
        host.Frame();

        Assert.Equal("fruit_fan_012345", Form.FieldUserName.text);
        Assert.Equal("4 to 16 letters or digits", Form.FieldUserName.placeholder!.text);
    }

    [Fact]
    public void Typing_into_the_amount_field_rewrites_the_converted_amount_as_it_goes()
    {
        Open();
        host.Tap(ScreenOf(Form.FieldAmountStarCoin.gameObject));

        host.Type("25");
        host.Frame();
        // 25 is still too small for a result; with "00" added it becomes 2500, and 2500 / 1000
        // gives 2.
        Assert.Equal("You will receive <b>--</b> units", Converted);
        host.Type("00");
        host.Frame();

        Assert.Equal("2500", Form.FieldAmountStarCoin.text);
        Assert.Equal("You will receive <b>2</b> units", Converted);
    }

    /// <summary>
    /// An amount of "0" or a lone "-" counts as missing. The name is tested for being empty, not
    /// against the pattern: "x y" passes and is even stored, though the amount is then refused.
    /// Without a name nothing is stored, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData("", "5000", Cashout.UserNameRequired, null)]
    [InlineData("fruit_fan", "", Cashout.AmountRequired, "fruit_fan")]
    [InlineData("fruit_fan", "0", Cashout.AmountRequired, "fruit_fan")]
    [InlineData("x y", "-", Cashout.AmountRequired, "x y")]
    public void A_missing_name_or_amount_is_told_half_a_second_later_and_the_form_comes_back(string name, string amount, string error, string? stored)
    {
        Open();
        Form.FieldUserName.text = name;
        Form.FieldAmountStarCoin.text = amount;

        Form.onSubmitForm();
        // Brackets the delay: at 0.45 seconds the overlay is up with no error, and at 0.55 the
        // error shows. The overlay stays a while longer and must be gone by 2.05 seconds.
        host.RunFor(0.45f);
        Assert.True(Form.OverlaySubmit.activeSelf);
        Assert.False(Form.ErrorPanel.activeSelf);

        host.RunFor(0.1f);
        Assert.True(Form.ErrorPanel.activeSelf);
        Assert.Equal(error, Form.ErrorText.text);
        Assert.Equal(stored, PlayerPrefs.HasKey(Cashout.UserNameKey) ? PlayerPrefs.GetString(Cashout.UserNameKey) : null);

        host.RunFor(1.5f);
        Assert.False(Form.OverlaySubmit.activeSelf);
        // A missing field is settled in the form itself and must not reach the server.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_refused_payout_shows_the_servers_description_unchanged_and_the_amount_goes_as_typed()
    {
        const string refusal = "The smallest amount you can cash out is 100000.";
        // With three dollar signs a value needs three braces, so the single and double braces of
        // the JSON stay literal.
        server.Reply(CashoutPath, 400, $$$"""{"statusCode":400,"error":{"type":"below_minimum","description":"{{{refusal}}}"}}""");
        Open(new PlayerData { authHash = Hash });
        // Neither value fits the form's hints, and both are sent all the same: the form leaves the
        // pattern and the minimum to the server, and the test fixes that.
        Form.FieldUserName.text = "name with spaces";
        Form.FieldAmountStarCoin.text = "-5";

        Form.onSubmitForm();
        host.RunFor(0.4f);
        // The request waits out the same half second as the errors, so none may have gone out at
        // 0.4 seconds.
        Assert.Empty(server.Requests);
        Assert.True(host.RunPacedUntil(() => Form.ErrorPanel.activeSelf, 5f));

        Assert.Equal(refusal, Form.ErrorText.text);
        var body = JsonDocument.Parse(server.Requests.Single().BodyText).RootElement;
        Assert.Equal((Hash, -5L, "name with spaces"),
            (body.GetProperty("authHash").GetString(), body.GetProperty("amount").GetInt64(), body.GetProperty("userName").GetString()));
        Assert.Equal("name with spaces", PlayerPrefs.GetString(Cashout.UserNameKey));
    }

    [Fact]
    public void What_the_player_types_next_clears_the_last_error_in_either_field()
    {
        // Both fields are empty here, yet the name is what is asked for: it is checked first. Once
        // it holds "f", the next submit gets as far as the amount.
        Open();
        Form.onSubmitForm();
        host.RunFor(0.6f);
        Assert.Equal(Cashout.UserNameRequired, Form.ErrorText.text);

        Form.FieldUserName.text = "f";
        Assert.False(Form.ErrorPanel.activeSelf);
        Assert.Equal("", Form.ErrorText.text);

        Form.onSubmitForm();
        host.RunFor(0.6f);
        Assert.Equal(Cashout.AmountRequired, Form.ErrorText.text);
        Form.FieldAmountStarCoin.text = "5";
        Assert.False(Form.ErrorPanel.activeSelf);
    }

    [Fact]
    public void An_accepted_payout_opens_the_confirmation_in_place_of_the_form_and_the_next_showing_starts_afresh()
    {
        server.Reply(CashoutPath, 200, ServerCallRig.Answer(balance: 3000));
        Open();
        Form.FieldUserName.text = "fruit_fan";
        Form.FieldAmountStarCoin.text = "2000";

        Form.onSubmitForm();
        Assert.True(host.RunPacedUntil(() => Dialogs.ModalSet[DialogIds.CashoutDone]!.activeSelf, 5f));

        // activeInHierarchy is also false when a parent is switched off, so the form counts as
        // closed however its dialog is hidden.
        Assert.False(Form.gameObject.activeInHierarchy);
        Assert.Equal("3000", Account.BalanceValue!.GetComponent<Label>()!.text);
        // Sent before any answer reached the screen: the hash of the default record is empty.
        Assert.Equal("", JsonDocument.Parse(server.Requests.Single().BodyText).RootElement.GetProperty("authHash").GetString());

        // The confirmation has to close before the cash-out button can be used again. On the
        // second showing the name comes back from the store, while the amount, the overlay and the
        // converted text start over.
        Dialogs.CloseAllModals();
        OpenForm();
        Assert.Equal(("fruit_fan", ""), (Form.FieldUserName.text, Form.FieldAmountStarCoin.text));
        Assert.False(Form.OverlaySubmit.activeSelf);
        Assert.Equal("You will receive <b>--</b> units", Converted);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        probe.Dispose();
        ProcessState.Reset();
    }

    private void Open(PlayerData? data = null)
    {
        host.Load(ScreenNames.Welcome);
        // The tap in OpenForm needs the home screen uncovered, so the loading overlay must be gone
        // first.
        Assert.True(host.RunUntil(() => GameObject.Find("LoadingOverlay") is null, 3f), "the home screen stayed covered");
        if (data is not null)
        {
            // Overwrites the interval in the caller's record. Left at 0 it would count as 1
            // second, and refreshes would start in the middle of a test; an hour lies beyond any
            // run here.
            data.nextEnergyInterval = 3600;
            Account.UpdateUserUI(data);
        }

        OpenForm();
    }

    // Through the home screen's own button.
    private void OpenForm()
    {
        // A failed lookup or a button that does not answer stops the test here, with its own
        // message, rather than at a later check on the form.
        host.Tap(ScreenOf(GameObject.Find("CashoutButton")!));
        Assert.True(host.RunUntil(() => Form.gameObject.activeInHierarchy, 1f), "the cash-out button did not open the form");
        // One more frame after the form turns active, so that its fields and texts are set up
        // before a test reads or fills them.
        host.Frame();
    }

    private static Vector2 ScreenOf(GameObject ui) => MachineryRig.ScreenPoint(ui);
}
