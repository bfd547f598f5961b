using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The "select_map" screen: what every screen has, then each panel's builder in drawing order.</summary>
public sealed class SelectMapScreen(GameArt art) : ScreenLayout
{
    public override string Name => ScreenNames.SelectMap;

    public override void Build(Scene scene)
    {
        var ctx = ScreenRig.Build(scene, art);
        MapPages.Build(ctx);
    }
}
