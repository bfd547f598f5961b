/*
 * Holds the picture decoder to a plain StbImageSharp decode of the same file, and its ready
 * pictures to the mip levels it makes from the PNGs. Scale 0 serves as the PNG route, while scales
 * 1 and 2 give pictures already shrunk. Failures are read from the returned picture's Error, not
 * caught as exceptions. Tests that need broken or vanishing files work in a temporary folder of
 * their own and delete it at the end.
 */
using StbImageSharp;
using Zestora.Desktop;
using Zestora.Game;

namespace Zestora.Desktop.Tests.Rendering;

public class PictureDecoderTests
{
    private static readonly AssetFolder Assets = AssetFolder.Locate();

    [Fact]
    public void A_png_comes_premultiplied_with_its_whole_mip_chain_and_a_prefetched_one_is_the_same()
    {
        var path = GameAssets.Fruits[1];
        // The reference is straight-alpha RGBA, four bytes a pixel, so the premultiplying has to
        // be worked out below before the two can be compared.
        var raw = ImageResult.FromMemory(File.ReadAllBytes(Assets.Resolve(path)!), ColorComponents.RedGreenBlueAlpha);

        var decoder = new PictureDecoder(Assets) { Scale = 0 };
        decoder.Prefetch([path]);
        var prefetched = decoder.Take(path);
        var direct = decoder.Take(path);

        Assert.Null(prefetched.Error);
        Assert.Equal((raw.Width, raw.Height), (prefetched.Width, prefetched.Height));
        // One level for the full size and one for each halving of the longer side: 100 pixels give
        // 6 + 1 = 7 levels (100, 50, 25, 12, 6, 3, 1).
        Assert.Equal((int)Math.Log2(Math.Max(raw.Width, raw.Height)) + 1, prefetched.LevelCount);
        // The last level is a single four-byte pixel and must end exactly where the array does.
        Assert.Equal(prefetched.Level(prefetched.LevelCount - 1).Offset + 4, prefetched.Pixels.Length);

        var partial = 0;
        var top = prefetched.Pixels;
        for (var i = 0; i < raw.Width * raw.Height; i++)
        {
            int r = raw.Data[4 * i], a = raw.Data[4 * i + 3];
            Assert.Equal(a, top[4 * i + 3]);
            // Either rounding of r * a / 255 passes: r 200 with a 128 is 100.4, so 100 and 101 are
            // both accepted. Where the division is exact, both bounds are the same number.
            Assert.InRange(top[4 * i], r * a / 255, (r * a + 254) / 255);
            partial += a is > 0 and < 255 ? 1 : 0;
        }

        // At alpha 255 premultiplying changes nothing, so only partly transparent pixels show that
        // the colours were really scaled.
        Assert.True(partial > 0, "the fixture has no soft edge to premultiply");
        Assert.Equal(top, direct.Pixels);
    }

    /// <summary>
    /// The divisor is how many times smaller each side is than the PNG's: 4 at scale 1, 2 at scale
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    public void A_ready_picture_is_its_png_shrunk_to_the_size_it_is_shown_at_that_scale(int scale, int divisor)
    {
        var path = GameAssets.Fruits[3];
        var png = new PictureDecoder(Assets) { Scale = 0 }.Take(path);
        var ready = new PictureDecoder(Assets) { Scale = scale }.Take(path);

        Assert.Null(ready.Error);
        Assert.Equal((png.Width / divisor, png.Height / divisor), (ready.Width, ready.Height));
        // Counts from the width alone, which is right only while the height does not reach a
        // higher power of two. Mind this when choosing another fixture.
        Assert.Equal((int)Math.Log2(ready.Width) + 1, ready.LevelCount);
        Assert.False(ready.Opaque);

        // The ready set's top level is the PNG's mip level of the same size, give or take the PNG's straight-alpha rounding.
        var level = (int)Math.Log2(divisor);
        // Each level halves the one before, so divisor 4 is compared with level 2 and divisor 2
        // with level 1. The PNG's level starts at offset within its array, the ready picture's top
        // level at 0.
        var (offset, length) = png.Level(level);
        Assert.Equal(length, ready.Level(0).Length);
        var worst = 0;
        for (var i = 0; i < length; i++)
        {
            worst = Math.Max(worst, Math.Abs(png.Pixels[offset + i] - ready.Pixels[i]));
        }

        Assert.InRange(worst, 0, 3);
    }

    [Fact]
    public void A_full_screen_background_is_opaque_and_a_fruit_is_not()
    {
        var decoder = new PictureDecoder(Assets) { Scale = 1 };

        Assert.True(decoder.Take(GameAssets.BackgroundHome).Opaque);
        Assert.Equal((540, 960), (decoder.Take(GameAssets.BackgroundHome).Width, decoder.Take(GameAssets.BackgroundHome).Height));
        Assert.False(decoder.Take(GameAssets.Fruit1).Opaque);
    }

    [Theory]
    [InlineData("sprites/nothing_here.png", "Missing picture: sprites/nothing_here.png")]
    [InlineData("../../etc/passwd", "Missing picture: ../../etc/passwd")]
    public void A_picture_that_is_not_there_is_an_error_not_a_texture(string path, string error)
    {
        // A path that climbs out of the asset folder must give the same answer as a name that does
        // not exist.
        var picture = new PictureDecoder(Assets).Take(path);

        Assert.Equal(error, picture.Error);
        Assert.Equal(0, picture.LevelCount);
    }

    /// <summary>
    /// Both rows ask for broken.png at scale 1. The first has no ready file, so the decoder must
    /// turn to the PNG itself; the second has only a ready file, whose opening letters alone must
    /// not be enough.
    /// </summary>
    [Theory]
    [InlineData("broken.png", "not a png", "Unreadable picture: broken.png")]
    [InlineData("ready/1x/broken.zpic", "ZPIC and then a good deal of nonsense", "Unreadable picture: broken.png: not a ready picture")]
    public void A_file_that_is_no_picture_is_unreadable(string file, string content, string error)
    {
        var folder = Directory.CreateTempSubdirectory("zestora-pictures-").FullName;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(folder, file))!);
            File.WriteAllText(Path.Join(folder, file), content);
            var picture = new PictureDecoder(new AssetFolder(folder)) { Scale = 1 }.Take("broken.png");
            Assert.StartsWith(error, picture.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Dropping_what_a_first_frame_did_not_take_keeps_the_pictures_it_named()
    {
        var folder = Directory.CreateTempSubdirectory("zestora-decoder-").FullName;
        try
        {
            string hidden = GameAssets.Fruits[1], gone = GameAssets.Fruits[2];
            // The pictures are copied because the test deletes them later, which must not touch
            // the real assets.
            foreach (var path in new[] { hidden, gone })
            {
                var file = Path.Join(folder, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.Copy(Assets.Resolve(path)!, file);
            }

            var decoder = new PictureDecoder(new AssetFolder(folder)) { Scale = 0 };
            decoder.Prefetch([hidden, gone]);
            decoder.DropUntaken(new HashSet<string> { hidden });

            // Once the files are gone, only a picture still held from the prefetch can be had.
            Assert.True(SpinWait.SpinUntil(() => decoder.PrefetchDone, TimeSpan.FromSeconds(30)), "the prefetch did not finish");
            // Deleting before the prefetch is done could make it fail to read the picture that is
            // meant to be kept.
            File.Delete(Path.Join(folder, hidden));
            File.Delete(Path.Join(folder, gone));
            Assert.Null(decoder.Take(hidden).Error);
            Assert.NotNull(decoder.Take(gone).Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
