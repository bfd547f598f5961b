using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The banner of the <see cref="PlayerNotices"/>, over everything else on the screen near its top; a tap puts it away.</summary>
public static class NoticeBannerRig
{
    private static readonly Vector2 Size = new(1000f, 230f);
    private static readonly Vector2 Position = new(0f, -310f);

    public static NoticeBanner Build(LayoutContext ctx)
    {
        var image = UiImage.Build(ctx, UiLayers.Notices(ctx), "NoticeBanner", GameAssets.Plate, Position, Size, UiRect.Top);
        image.raycastTarget = true;
        var text = UiLabel.Outlined(image.transform, "Text", "", Vector2.Zero, Size - new Vector2(60f, 30f), 34f);
        var banner = ctx.CameraObject.AddComponent<NoticeBanner>();
        banner.Banner = image.gameObject;
        banner.Text = text;
        image.gameObject.AddComponent<Button>().onClick.Add(banner.Dismiss);
        image.gameObject.SetActive(false);
        return banner;
    }
}
