using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "select_map" screen: what every screen has, then each panel's builder in drawing order.</summary>
public sealed class SelectMapScreen(GameArt art) : ScreenLayout
{
    public const string ScreenName = "select_map";

    public override string Name => ScreenName;

    public override void Build(Scene scene)
    {
        var ctx = ScreenRig.Build(scene, art);
        MapPages.Build(ctx);
    }
}
