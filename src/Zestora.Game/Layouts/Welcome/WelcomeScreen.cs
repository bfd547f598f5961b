using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "welcome" screen: what every screen has, then each panel's builder in drawing order.</summary>
public sealed class WelcomeScreen(GameArt art) : ScreenLayout
{
    public override string Name => ScreenNames.Welcome;

    public override void Build(Scene scene)
    {
        var ctx = ScreenRig.Build(scene, art);
        ExitPopup.Build(ctx);
        HomeSoundSwitch.Build(ctx);
        WorldCarousel.Build(ctx);
        HomeMenu.Build(ctx);
        CashoutForm.Build(ctx);
        AccountRig.Build(ctx);
    }
}
