using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The home screen's world: the backgrounds behind everything (the plain home picture, and the
/// six world backgrounds of which the carousel shows the chosen one), the strip of six round world
/// pictures that a swipe moves, and the row of six bottom buttons under it. The strip stands in a
/// scaled parent, so its six worlds, 6 strip units apart, sit 7.5 units apart on screen and the
/// neighbours peek in at the sides.
/// </summary>
public static class WorldCarousel
{
    private const float StripScale = 1.25f;

    // The strip rests 2.6 strip units up; this puts the worlds' centres 0.3 units above the middle.
    private static readonly Vector3 CarouselPosition = new(0f, 0.3f - WorldTouch.RestY * StripScale, 0f);

    // A world picture (960 pixels) shown 560 canvas units (5.6 world units) across.
    private const float WorldPixelsPerUnit = 960f / (5.6f / StripScale);

    // Bottom buttons: 160-pixel pictures shown at 80, 110 apart.
    private const float ButtonPixelsPerUnit = 200f;
    private const float ButtonSpacing = 1.1f;
    private const float ButtonsY = -3.2f;

    public static WorldTouch Build(LayoutContext ctx)
    {
        var home = WorldSprite.Create("HomeBackground", null, ctx.Art.Sprite(GameAssets.BackgroundHome), order: -100).gameObject;
        var worldBackgrounds = new GameObject("WorldBackgrounds");
        var backgrounds = new GameObject[GameAssets.Backgrounds.Length];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            backgrounds[i] = WorldSprite.Create($"Background{i}", worldBackgrounds.transform,
                ctx.Art.Sprite(GameAssets.Backgrounds[i]), order: -100).gameObject;
            backgrounds[i].SetActive(false);
        }

        ctx.HomeBackgrounds = [home, worldBackgrounds];

        var carousel = new GameObject("WorldCarousel");
        carousel.transform.localPosition = CarouselPosition;
        carousel.transform.localScale = new Vector3(StripScale, StripScale, 1f);
        var strip = new GameObject("Worlds");
        strip.transform.SetParent(carousel.transform, false);
        strip.transform.localPosition = new Vector3(0f, WorldTouch.RestY, 0f);
        strip.AddComponent<WorldMove>();
        for (var i = 0; i < GameAssets.Worlds.Length; i++)
        {
            WorldSprite.Create($"World{i}", strip.transform, ctx.Art.Sprite(GameAssets.Worlds[i], WorldPixelsPerUnit),
                position: new Vector3(WorldTouch.Spacing * i, 0f, 0f));
        }

        var buttonRow = new GameObject("WorldButtons");
        buttonRow.transform.localPosition = new Vector3(0f, ButtonsY, 0f);
        var buttons = new GameObject[GameAssets.Worlds.Length];
        var normal = ctx.Art.Sprite(GameAssets.WorldButton, ButtonPixelsPerUnit);
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = (i - (buttons.Length - 1) * 0.5f) * ButtonSpacing;
            buttons[i] = WorldSprite.Create($"WorldButton{i}", buttonRow.transform, normal, order: 1, position: new Vector3(x, 0f, 0f)).gameObject;
        }

        var touch = new GameObject("WorldTouch").AddComponent<WorldTouch>();
        touch.BGList = backgrounds;
        touch.worldparent = strip;
        touch.botButton = buttons;
        touch.botButtonSprite = [normal, ctx.Art.Sprite(GameAssets.WorldButtonCurrent, ButtonPixelsPerUnit)];
        return touch;
    }
}
