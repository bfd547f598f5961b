using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The home screen's energy and balance read-outs along the top: an energy plate with its bar and
/// "energy / max", and a balance plate with a coin. The bar's fill shrinks towards its left end.
/// Above the play button, a notice while a collected score waits for the server.
/// </summary>
public static class AccountDisplays
{
    private static readonly Vector2 EnergyPlateSize = new(400f, 104f);
    private static readonly Vector2 BalancePlateSize = new(320f, 104f);
    private static readonly Vector2 BarSize = new(290f, 46f);
    private static readonly Vector2 IconSize = new(120f, 120f);
    private static readonly Color EnergyInk = Color.FromHex("#3A1E0C");
    private static readonly Color EnergyRim = Color.FromHex("#FFF3D6");

    // Between the world carousel's dots and the play button.
    private static readonly Vector2 NoticePosition = new(0f, -392f);
    private static readonly Vector2 NoticeSize = new(920f, 84f);

    public static GameObject Build(LayoutContext ctx)
    {
        var energy = UiPanel.Build(ctx, ctx.CanvasRoot, "EnergyPlate", new Vector2(470f, -100f), EnergyPlateSize, GameAssets.Plate, UiRect.TopLeft);
        var back = UiImage.Build(ctx, energy.transform, "EnergyBar", GameAssets.EnergyBarBack, new Vector2(30f, 0f), BarSize);
        var fill = UiImage.Build(ctx, back.transform, "Fill", GameAssets.EnergyBarFill, new Vector2(8f, 0f), BarSize - new Vector2(16f, 14f),
            new Vector2(0f, 0.5f));
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        // Dark on the yellow fill (over 7:1), with a light rim where the bar is empty behind it.
        var energyText = UiLabel.Build(back.transform, "Value", $"{Config.ENERGY_DEFAULT_VALUE} / {Config.ENERGY_MAX}", Vector2.Zero,
            BarSize, 36f, EnergyInk);
        energyText.outlineColor = EnergyRim;
        energyText.outlineWidth = 2.5f;
        UiImage.Build(ctx, energy.transform, "Icon", GameAssets.IconEnergy, new Vector2(-EnergyPlateSize.X / 2f + 20f, 0f), IconSize);

        var balance = UiPanel.Build(ctx, ctx.CanvasRoot, "BalancePlate", new Vector2(-200f, -100f), BalancePlateSize, GameAssets.Plate, UiRect.TopRight);
        var balanceText = UiLabel.Build(balance.transform, "Value", "0", new Vector2(30f, 0f), new Vector2(230f, 70f), 44f, Color.white);
        balanceText.outlineColor = UiLabel.Outline;
        balanceText.outlineWidth = 3f;
        // The server's balance may be any 64-bit number: a long one is shrunk to the plate.
        var fit = balanceText.gameObject.AddComponent<FitText>();
        fit.label = balanceText;
        fit.fontSize = balanceText.fontSize;
        UiImage.Build(ctx, balance.transform, "Icon", GameAssets.IconCoin, new Vector2(-BalancePlateSize.X / 2f + 20f, 0f), IconSize);

        var notice = UiImage.Build(ctx, ctx.CanvasRoot, "PendingScoreNotice", GameAssets.Plate, NoticePosition, NoticeSize);
        UiLabel.Outlined(notice.transform, "Text", PendingScoreNotice.Text, Vector2.Zero, NoticeSize - new Vector2(40f, 0f), 32f);
        notice.gameObject.SetActive(false);
        ctx.CameraObject.AddComponent<PendingScoreNotice>().Notice = notice.gameObject;

        ctx.EnergyText = energyText.gameObject;
        ctx.EnergyBar = fill.gameObject;
        ctx.BalanceText = balanceText.gameObject;
        return energy;
    }
}
