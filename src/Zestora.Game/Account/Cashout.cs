using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The payout form. It refuses only an empty name and a zero amount; the minimum, the balance and
/// the name's format are the server's to judge, and its refusal comes back as the error text.
/// Every showing of the panel starts the form afresh from the account's latest state.
/// </summary>
public class Cashout : Behaviour
{
    public const string UserNameKey = "cashoutUserName";
    public const string UserNameRequired = "Username is required";
    public const string AmountRequired = "Amount is required";

    private const float FormDelay = 0.5f;

    private static readonly Regex BoldNumber = new("<b>[0-9]+</b>", RegexOptions.CultureInvariant);
    private static readonly Regex BoldAmount = new("<b>[0-9-]+</b>", RegexOptions.CultureInvariant);

    public InputField FieldUserName = null!;

    /// <summary>The amount in balance units; its placeholder states the minimum.</summary>
    public InputField FieldAmountStarCoin = null!;

    public GameObject ErrorPanel = null!;

    public Label ErrorText = null!;

    /// <summary>Authored text whose one bold number is the conversion ratio.</summary>
    public Label TextHelperRate = null!;

    /// <summary>Authored text whose one bold number is the converted amount.</summary>
    public Label TextHelperAmount = null!;

    /// <summary>Covers the form while a submit is under way; carries a <see cref="UIFader"/>.</summary>
    public GameObject OverlaySubmit = null!;

    private string cashoutUserName = "";
    private long cashoutMinAmount;
    private int cashoutConvertRate = 1;
    private Account? accountLink;
    private Modal? modalComponent;

    protected override void OnEnable()
    {
        var cameraObject = GameObject.FindWithTag(Camera.MainCameraTag);
        accountLink = cameraObject?.GetComponent<Account>();
        modalComponent = cameraObject?.GetComponent<Modal>();
        var data = PlayerData;

        cashoutUserName = PlayerPrefs.HasKey(UserNameKey) ? PlayerPrefs.GetString(UserNameKey) : "";
        cashoutMinAmount = data.cashoutMinAmount != 0 ? data.cashoutMinAmount : Config.MIN_CASHOUT;
        OverlaySubmit.SetActive(false);

        FieldUserName.text = validateUserName() ? cashoutUserName : "";
        AlignLeft(FieldUserName.textComponent);
        FieldAmountStarCoin.text = "";
        AlignLeft(FieldAmountStarCoin.textComponent);
        if (FieldAmountStarCoin.placeholder is { } placeholder)
        {
            placeholder.text = string.Create(CultureInfo.InvariantCulture, $"Amount (min.: {cashoutMinAmount})");
            AlignLeft(placeholder);
        }

        ErrorText.text = "";
        ErrorPanel.SetActive(false);

        cashoutConvertRate = data.cashoutConvertRatio != 0 ? data.cashoutConvertRatio : Config.CONVERT_RATIO;
        TextHelperRate.text = BoldNumber.Replace(TextHelperRate.text, Bold(cashoutConvertRate.ToString(CultureInfo.InvariantCulture)));

        StartRoutine(Refocus());
    }

    /// <summary>Bound to the amount field's change notification.</summary>
    public void onAmountChanged()
    {
        // The threshold is the default ratio whatever the server sent.
        var replacement = ReadAmount(FieldAmountStarCoin.text) is { } amount && amount >= Config.CONVERT_RATIO
            ? Bold(FloorDivide(amount, cashoutConvertRate).ToString(CultureInfo.InvariantCulture))
            : Bold("--");
        TextHelperAmount.text = BoldAmount.Replace(TextHelperAmount.text, replacement);
    }

    /// <summary>Bound to the submit button.</summary>
    public void onSubmitForm()
    {
        OverlaySubmit.GetComponent<UIFader>()!.FadeIn();

        var userName = FieldUserName.text;
        if (userName.Length == 0)
        {
            StartRoutine(Later(() => ShowError(UserNameRequired)));
            return;
        }

        PlayerPrefs.SetString(UserNameKey, userName);
        PlayerPrefs.Save();

        // Neither the minimum nor the sign is checked here: the server answers for both.
        var amount = ReadAmount(FieldAmountStarCoin.text) ?? 0;
        if (amount == 0)
        {
            StartRoutine(Later(() => ShowError(AmountRequired)));
            return;
        }

        var request = new CashoutRequestData { userName = userName, amount = amount, authHash = PlayerData.authHash };
        StartRoutine(Later(() => accountLink?.doCashoutRequest(request)));
    }

    /// <summary>Bound to both fields' change notification: what the player types makes the last error old news.</summary>
    public void onFieldEdited()
    {
        if (ErrorPanel.activeSelf)
        {
            ErrorText.text = "";
            ErrorPanel.SetActive(false);
        }
    }

    public void ShowError(string ErrorString)
    {
        ErrorText.text = ErrorString;
        ErrorPanel.SetActive(true);
        StartRoutine(Later(OverlaySubmit.GetComponent<UIFader>()!.FadeOut));
    }

    /// <summary>The confirmation dialog; the overlay stays until the form is shown again.</summary>
    public void ShowSuccess() => modalComponent?.ShowModal(DialogIds.CashoutDone);

    /// <summary>Whether the stored name may be offered again. The class takes "A" to "z", the six
    /// signs between "Z" and "a" included.</summary>
    public bool validateUserName()
    {
        if (cashoutUserName.Length == 0)
        {
            return false;
        }

        try
        {
            return Regex.IsMatch(cashoutUserName, @"^[A-z\d_]{4,16}$", RegexOptions.None, TimeSpan.FromMilliseconds(100));
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    private PlayerData PlayerData => accountLink?.GetLastPlayerData() ?? new PlayerData();

    private static long? ReadAmount(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount) ? amount : null;

    private static string Bold(string number) => "<b>" + number + "</b>";

    // In whole numbers: a double holds only 53 bits, so 999999999999999999 / 1000 would round up to 1000000000000000.
    private static long FloorDivide(long amount, int rate)
    {
        var quotient = amount / rate;
        return amount % rate != 0 && (amount < 0) != (rate < 0) ? quotient - 1 : quotient;
    }

    private static void AlignLeft(Label? label)
    {
        if (label is not null)
        {
            label.alignment = TextAlign.MiddleLeft;
        }
    }

    // The fields come alive after the panel that carries them: the name field takes the focus a frame later.
    private IEnumerator Refocus()
    {
        yield return Wait.NextFrame;
        FieldAmountStarCoin.DeactivateInputField();
        FieldAmountStarCoin.ActivateInputField();
        FieldUserName.DeactivateInputField();
        FieldUserName.ActivateInputField();
    }

    private static IEnumerator Later(Action action)
    {
        yield return Wait.Seconds(FormDelay);
        action();
    }
}
