using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "select_map" screen: the camera rig, then each panel's builder in drawing order.</summary>
public sealed class SelectMapScreen(GameArt art) : ScreenLayout
{
    public const string ScreenName = "select_map";

    public override string Name => ScreenName;

    public override void Build(Scene scene)
    {
        var ctx = new LayoutContext(scene, art);
        CameraRig.Build(ctx, Color.FromHex("#1B1530"));
        AudioRig.Build(ctx);
        LoadingOverlay.Build(ctx);
        DialogSet.Build(ctx);
        MapPages.Build(ctx);
    }
}
