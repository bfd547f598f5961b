using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The six worlds behind the board, one shown at a time: the one the home screen's carousel chose.</summary>
public static class BoardBackgrounds
{
    private const int SortingOrder = -1000;

    public static void Build(LayoutContext ctx)
    {
        var root = new GameObject("Backgrounds");
        var list = ctx.GameOver.BGList;
        list.Clear();
        for (var i = 0; i < GameAssets.Backgrounds.Length; i++)
        {
            // Full-screen pictures at 100 pixels a unit fill the camera's 19.2-unit height exactly.
            var world = WorldSprite.Create("BG" + i, root.transform, ctx.Art.Sprite(GameAssets.Backgrounds[i]), SortingOrder);
            world.gameObject.SetActive(i == 0);
            list.Add(world.gameObject);
        }
    }
}
