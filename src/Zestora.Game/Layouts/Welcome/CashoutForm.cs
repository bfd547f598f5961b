using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The cash-out form as dialog 3 of the home screen: a tall framed panel with the name and amount
/// fields, the two helper lines whose bold numbers the form rewrites, the error strip, the send
/// button, the cover that hides the form while a request is under way, and a close button that
/// stays usable above that cover. Opened by the home screen's cash-out button.
/// </summary>
public static class CashoutForm
{
    private static readonly Vector2 FrameSize = new(880f, 1100f);
    private static readonly Vector2 FieldSize = new(760f, 88f);
    private static readonly Vector2 CaptionSize = new(740f, 50f);
    private static readonly Vector2 ErrorSize = new(760f, 136f);

    // The placeholder starts a caret's width and a little more to the right of where typing
    // starts, so the caret of an empty field stands before its first letter, not over it.
    private const float PlaceholderIndent = 16f;
    private const float SubmitY = -400f;


    public static Cashout Build(LayoutContext ctx)
    {
        var root = UiBackdrop.Build(UiLayers.Dialogs(ctx), "CashoutDialog");
        var dialog = root.AddComponent<Modal>();
        var frame = UiDialogFrame.BuildTall(ctx, root.transform, ModalDialog.FrameName, "Cash out", FrameSize);

        var form = frame.transform;
        UiImage.Build(ctx, form, "Icon", GameAssets.IconWallet, new Vector2(0f, 290f), new Vector2(130f, 130f));
        Caption(form, "UserNameCaption", "User name", 195f);
        var userName = Field(ctx, form, "FieldUserName", 130f, "4 to 16 letters or digits", InputContentType.Standard, 16);
        Caption(form, "AmountCaption", "Coins to cash out", 45f);
        var amount = Field(ctx, form, "FieldAmountStarCoin", -20f, "Amount (min.: 100000)", InputContentType.IntegerNumber, 18);
        var rate = UiLabel.Build(form, "TextHelperRate", "<b>1000</b> coins = 1 payout unit", new Vector2(0f, -110f),
            new Vector2(760f, 50f), 34f, bold: false);
        var converted = UiLabel.Build(form, "TextHelperAmount", "You will receive <b>--</b> units", new Vector2(0f, -170f),
            new Vector2(760f, 56f), 40f, bold: false);

        // The server's refusal at the size of the form's other lines, wrapped.
        var errorPanel = UiImage.Build(ctx, form, "ErrorPanel", GameAssets.PanelError, new Vector2(0f, -268f), ErrorSize).gameObject;
        var errorText = UiLabel.Build(errorPanel.transform, "ErrorText", "", new Vector2(45f, 4f), new Vector2(640f, ErrorSize.Y - 20f), 34f,
            Color.FromHex("#B3261E"), TextAlign.MiddleLeft);
        errorText.wordWrap = true;
        errorPanel.SetActive(false);

        var cashout = frame.AddComponent<Cashout>();
        UiButton.Build(ctx, form, "Submit", GameAssets.ButtonGreen, new Vector2(0f, SubmitY), new Vector2(320f, 104f), "Send",
            actions: cashout.onSubmitForm);

        var overlay = Cover(ctx, form);
        UiButton.Build(ctx, form, "Close", GameAssets.ButtonClose, new Vector2(FrameSize.X * 0.5f - 75f, UiDialogFrame.TallHeaderMiddle(FrameSize)),
            new Vector2(96f, 96f), actions: dialog.CloseModal);

        cashout.FieldUserName = userName;
        cashout.FieldAmountStarCoin = amount;
        cashout.ErrorPanel = errorPanel;
        cashout.ErrorText = errorText;
        cashout.TextHelperRate = rate;
        cashout.TextHelperAmount = converted;
        cashout.OverlaySubmit = overlay;
        amount.onValueChanged = _ =>
        {
            cashout.onAmountChanged();
            cashout.onFieldEdited();
        };
        userName.onValueChanged = _ => cashout.onFieldEdited();

        root.SetActive(false);
        ctx.Modal.ModalSet[DialogIds.Cashout] = root;
        ctx.CashoutPanel = frame;
        return cashout;
    }

    private static void Caption(Transform form, string name, string text, float y) =>
        UiLabel.Build(form, name, text, new Vector2(0f, y), CaptionSize, 36f, alignment: TextAlign.MiddleLeft);

    private static InputField Field(LayoutContext ctx, Transform form, string name, float y, string hint, InputContentType content, int limit)
    {
        var back = UiImage.Build(ctx, form, name, GameAssets.InputField, new Vector2(0f, y), FieldSize);
        back.raycastTarget = true;
        var inner = FieldSize - new Vector2(60f, 20f);
        var text = UiLabel.Build(back.transform, "Text", "", Vector2.Zero, inner, 40f, alignment: TextAlign.MiddleLeft, bold: false);
        var placeholder = UiLabel.Build(back.transform, "Placeholder", hint, new Vector2(PlaceholderIndent * 0.5f, 0f),
            inner - new Vector2(PlaceholderIndent, 0f), 36f, Color.FromHex("#A08A76"), TextAlign.MiddleLeft, bold: false);
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = content;
        field.characterLimit = limit;
        return field;
    }

    // Swallows the form's touches while a request is out. It is clear, so the form does not fade
    // on every send; a spinner turning over the send button says why nothing takes a touch.
    private static GameObject Cover(LayoutContext ctx, Transform form)
    {
        var cover = UiImage.Solid(form, "OverlaySubmit", Color.clear, new Vector2(0f, -62f), new Vector2(804f, 870f));
        cover.raycastTarget = true;
        cover.gameObject.AddComponent<CanvasGroup>();
        cover.gameObject.AddComponent<UIFader>();
        var badge = UiImage.Build(ctx, cover.transform, "SpinnerBack", GameAssets.Plate, new Vector2(0f, SubmitY + 62f), new Vector2(300f, 96f));
        var spinner = UiImage.Build(ctx, badge.transform, "Spinner", GameAssets.Spinner, Vector2.Zero, new Vector2(84f, 84f));
        var turn = spinner.gameObject.AddComponent<AnimationPlayer>();
        turn.clip = new AnimationClip("Spin", loop: true).Add(AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1.2f, -360f));
        turn.updateMode = AnimatorUpdateMode.UnscaledTime;
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }
}
