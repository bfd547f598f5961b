using StbImageSharp;
using Zestora.Desktop;
using Zestora.Game;

namespace Zestora.Desktop.Tests.Rendering;

public class PictureDecoderTests
{
    private static readonly AssetFolder Assets = AssetFolder.Locate();

    [Fact]
    public void A_picture_comes_premultiplied_with_its_whole_mip_chain_and_a_prefetched_one_is_the_same()
    {
        var path = GameAssets.Fruits[1];
        var raw = ImageResult.FromMemory(File.ReadAllBytes(Assets.Resolve(path)!), ColorComponents.RedGreenBlueAlpha);

        var decoder = new PictureDecoder(Assets);
        decoder.Prefetch([path]);
        var prefetched = decoder.Take(path);
        var direct = decoder.Take(path);

        Assert.Null(prefetched.Error);
        Assert.Equal((raw.Width, raw.Height), (prefetched.Width, prefetched.Height));
        Assert.Equal((int)Math.Log2(Math.Max(raw.Width, raw.Height)) + 1, prefetched.Levels.Count);
        var last = prefetched.Levels[^1];
        Assert.Single(last);

        var partial = 0;
        var top = prefetched.Levels[0];
        for (var i = 0; i < top.Length; i++)
        {
            int r = raw.Data[4 * i], a = raw.Data[4 * i + 3];
            Assert.Equal(a, top[i].A);
            Assert.InRange(top[i].R, r * a / 255, (r * a + 254) / 255);
            partial += a is > 0 and < 255 ? 1 : 0;
        }

        Assert.True(partial > 0, "the fixture has no soft edge to premultiply");
        Assert.Equal(top, direct.Levels[0]);
    }

    [Theory]
    [InlineData("sprites/nothing_here.png", "Missing picture: sprites/nothing_here.png")]
    [InlineData("../../etc/passwd", "Missing picture: ../../etc/passwd")]
    public void A_picture_that_is_not_there_is_an_error_not_a_texture(string path, string error)
    {
        var picture = new PictureDecoder(Assets).Take(path);

        Assert.Equal(error, picture.Error);
        Assert.Empty(picture.Levels);
    }

    [Fact]
    public void A_file_that_is_no_picture_is_unreadable()
    {
        var folder = Directory.CreateTempSubdirectory("zestora-pictures-").FullName;
        try
        {
            File.WriteAllText(Path.Join(folder, "broken.png"), "not a png");
            var picture = new PictureDecoder(new AssetFolder(folder)).Take("broken.png");
            Assert.StartsWith("Unreadable picture: broken.png", picture.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
