using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "welcome" screen: the camera rig, then each panel's builder in drawing order.</summary>
public sealed class WelcomeScreen(GameArt art) : ScreenLayout
{
    public const string ScreenName = "welcome";

    public override string Name => ScreenName;

    public override void Build(Scene scene)
    {
        var ctx = new LayoutContext(scene, art);
        CameraRig.Build(ctx, Color.FromHex("#1B1530"));
        AudioRig.Build(ctx);
        LoadingOverlay.Build(ctx);
        DialogSet.Build(ctx);
        ExitPopup.Build(ctx);
        HomeSoundSwitch.Build(ctx);
        WorldCarousel.Build(ctx);
        HomeMenu.Build(ctx);
        CashoutForm.Build(ctx);
        AccountRig.Build(ctx);
    }
}
