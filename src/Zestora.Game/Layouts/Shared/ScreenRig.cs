using Zestora.Engine;

namespace Zestora.Game;

/// <summary>What every screen starts with: the camera rig, the audio holder, the loading cover, the dialog set and the notice banner.</summary>
public static class ScreenRig
{
    public static readonly Color Background = Color.FromHex("#1B1530");

    public static LayoutContext Build(Scene scene, GameArt art)
    {
        var ctx = new LayoutContext(scene, art);
        CameraRig.Build(ctx, Background);
        AudioRig.Build(ctx);
        LoadingOverlay.Build(ctx);
        DialogSet.Build(ctx);
        NoticeBannerRig.Build(ctx);
        return ctx;
    }
}
