/*
 * Checks the generator's output on disk against the GameAssets catalog. The tests share one
 * GeneratedSet, so a test must not change its files. Format checks read header fields straight
 * from the bytes or through WavFile, while checks of how pictures look decode them and measure
 * pixels with Straight, SolidBounds, Median, Contrast and Luminance. Catalog tables supply the
 * expected names, sizes and counts, so a new asset is covered once it is listed there.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using Zestora.AssetGen.Art;
using Zestora.Game;

namespace Zestora.AssetGen.Tests;

public sealed class GeneratorTests(GeneratedSet set) : IClassFixture<GeneratedSet>
{
    // −1 dBFS in 16-bit samples
    private static readonly int PeakLimit = (int)(32767 * Math.Pow(10, -1 / 20.0));

    public static TheoryData<string> Sounds => new(GameAssets.Sounds);

    /// <summary>
    /// Each value is used as an index into GameAssets.MapDigits, so a failing case names its digit.
    /// </summary>
    public static TheoryData<int> MapDigits => new(Enumerable.Range(0, 10));

    [Fact]
    public void It_writes_exactly_the_files_of_the_catalog()
    {
        string[] expected =
        [
            .. GameAssets.Pictures.Select(p => p.Path), .. GameAssets.Sounds, .. GameAssets.Fonts,
            .. GameAssets.IconSizes.Select(GameAssets.Icon),
            .. GameAssets.ReadyScales.SelectMany(scale => GameAssets.Pictures.Select(p => GameAssets.ReadyPicture(p.Path, scale))),
        ];
        // Catalog paths use forward slashes; without the replacement this comparison would fail on
        // Windows.
        var onDisk = Directory.EnumerateFiles(set.First, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(set.First, f).Replace('\\', '/'));

        // Directory enumeration promises no order, so both sides are sorted. Comparing full
        // sequences catches missing files, extra files and duplicates alike.
        Assert.Equal(expected.Order(StringComparer.Ordinal), onDisk.Order(StringComparer.Ordinal));
        // The returned list must agree as well, because the repeatability and size tests walk
        // Written instead of the folder.
        Assert.Equal(expected.Order(StringComparer.Ordinal), set.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Two_runs_give_byte_identical_files()
    {
        foreach (var file in set.Written)
        {
            var a = File.ReadAllBytes(Path.Combine(set.First, file));
            var b = File.ReadAllBytes(Path.Combine(set.Second, file));
            Assert.True(a.AsSpan().SequenceEqual(b), $"{file} differs between two runs");
        }
    }

    [Fact]
    public void Every_picture_is_an_rgba_png_of_its_catalog_size()
    {
        foreach (var picture in GameAssets.Pictures)
        {
            var bytes = set.Read(picture.Path);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), picture.Path);
            // The 8-byte signature and a 4-byte chunk length put the chunk type at offset 12.
            // Width then follows at 16, height at 20, bit depth at 24 and colour type at 25, where
            // 6 means RGBA; PNG integers are big-endian.
            Assert.Equal("IHDR", Encoding.ASCII.GetString(bytes, 12, 4));
            int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            Assert.True((picture.Width, picture.Height) == (width, height),
                $"{picture.Path} is {width}×{height}, the catalog says {picture.Width}×{picture.Height}");
            Assert.True(bytes[24] == 8 && bytes[25] == 6, $"{picture.Path} is not 8-bit RGBA");
            // no timestamp, so two runs cannot differ by the clock
            Assert.False(Encoding.ASCII.GetString(bytes).Contains("tIME", StringComparison.Ordinal), picture.Path);
        }
    }

    [Fact]
    public void Each_ready_picture_has_the_size_its_picture_is_shown_at_its_scale_and_a_whole_mip_chain()
    {
        foreach (var picture in GameAssets.Pictures)
        {
            foreach (var scale in GameAssets.ReadyScales)
            {
                var bytes = set.Read(GameAssets.ReadyPicture(picture.Path, scale));
                Assert.Equal("ZPIC", Encoding.ASCII.GetString(bytes, 0, 4));
                // Unlike the PNG header, this format stores its integers little-endian.
                var (w, h) = (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12)));
                // On a 1920-high window (scale 2) the canvas-wide pictures are drawn at canvas size, and so
                // are the level map's page and the notice strip (shown at more than half their width);
                // the rest, wide panels included, at half their size.
                var atOwnSize = picture.Width == 1080 || picture.Path is GameAssets.PanelPage or GameAssets.PanelNotice;
                // A 1080-wide picture gets divisor 1 at scale 2 and 2 at scale 1, so 1080 and 540
                // pixels. A 256-wide picture outside the exceptions gets 2 and 4, so 128 and 64.
                var divisor = (atOwnSize ? 1 : 2) * 2 / scale;
                Assert.True((picture.Width / divisor, picture.Height / divisor) == (w, h),
                    $"{picture.Path} at {scale}× is {w}×{h}, not {picture.Width / divisor}×{picture.Height / divisor}");
                // A whole chain halves the longer side down to one pixel: 256 gives 8 + 1 = 9
                // levels, and 1080 gives 10 + 1 = 11, since the logarithm is cut to a whole
                // number.
                Assert.Equal((int)Math.Log2(Math.Max(w, h)) + 1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
            }
        }

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(set.Read(GameAssets.ReadyPicture(GameAssets.BackgroundMap, 1)).AsSpan(6)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(set.Read(GameAssets.ReadyPicture(GameAssets.Star, 1)).AsSpan(6)));
    }

    [Fact]
    public void No_picture_is_blank_and_none_is_a_copy_of_another()
    {
        var seen = new Dictionary<string, string>();
        foreach (var picture in GameAssets.Pictures)
        {
            var bytes = set.Read(picture.Path);
            using var bitmap = SKBitmap.Decode(bytes);
            Assert.NotNull(bitmap);
            int visible = 0;
            foreach (var pixel in bitmap.Pixels)
                if (pixel.Alpha > 16) visible++;
            // More than a fiftieth of the pixels must be visible; a 256×256 picture needs over
            // 1310 of its 65536. Alpha of 16 or less does not count, so a faint haze cannot pass
            // for a drawing.
            Assert.True(visible > bitmap.Width * bitmap.Height / 50, $"{picture.Path} is almost empty");

            var hash = Convert.ToHexString(SHA256.HashData(bytes));
            // The dictionary keeps the path behind each hash, so the failure can name both
            // pictures.
            Assert.False(seen.TryGetValue(hash, out var twin), $"{picture.Path} is the same picture as {twin}");
            seen[hash] = picture.Path;
        }
    }

    [Theory]
    [MemberData(nameof(MapDigits))]
    public void A_map_digit_is_dark_ink_on_the_markers_cream(int digit)
    {
        using var bitmap = Straight(set.Read(GameAssets.MapDigits[digit]));
        var cream = Palette.CreamDeep;
        int solid = 0, ink = 0;
        foreach (var p in bitmap.Pixels)
        {
            // Half-opaque and stronger pixels make up the digit's body, against which the ink
            // count is weighed.
            if (p.Alpha >= 128) solid++;
            float a = p.Alpha / 255f;
            // Blends the pixel over the cream as a player would see it. The formula applies alpha
            // itself, so it needs colours that are not already multiplied by it.
            var seen = new SKColor((byte)(p.Red * a + cream.Red * (1 - a)), (byte)(p.Green * a + cream.Green * (1 - a)), (byte)(p.Blue * a + cream.Blue * (1 - a)));
            if (Contrast(seen, cream) >= 7) ink++;
        }

        // a light fill inside a thin dark outline leaves a quarter of the digit dark; the fill itself must be
        Assert.True(ink * 3 > solid, $"digit {digit}: {ink} of {solid} pixels read dark on the cream");
    }

    [Fact]
    public void Map_digits_share_one_height_and_keep_clear_of_their_cells_sides()
    {
        var bounds = GameAssets.MapDigits.Select(p => SolidBounds(set.Read(p))).ToArray();
        // The width of the 8's picture stands for the cell width of all ten digits.
        int width = GameAssets.Picture(GameAssets.MapDigit8).Width;

        // the markers set two digits one cell apart: a clear edge on each side keeps "88" from touching
        Assert.All(bounds, b => Assert.InRange(b.Left, 2, width));
        // Right is the index of the last solid column, not one past it. In a cell 40 wide it may
        // be 37 at most, which leaves columns 38 and 39 clear.
        Assert.All(bounds, b => Assert.InRange(b.Right, 0, width - 1 - 2));
        // the 8 sets the size, so it spans the cell but for that edge
        Assert.InRange(bounds[8].Width, width - 8, width);
        // Comparing the highest with the lowest top bounds every pair of digits at once.
        Assert.InRange(bounds.Max(b => b.Top) - bounds.Min(b => b.Top), 0, 1);
        Assert.InRange(bounds.Max(b => b.Bottom) - bounds.Min(b => b.Bottom), 0, 1);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_clean_16_bit_pcm(string path)
    {
        var wav = WavFile.Parse(set.Read(path));

        // Format code 1 is uncompressed PCM in a WAV header.
        Assert.Equal(1, wav.Format);
        Assert.Equal(16, wav.Bits);
        Assert.Contains(wav.Rate, new[] { 44100, 22050 });
        Assert.Equal(1, wav.Channels);
        // Widening to int comes first because Math.Abs on a short throws for -32768.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // PeakLimit works out to 29203, so the loudest sample allowed is 29202. The message
        // converts the peak back to decibels relative to 32767.
        Assert.True(peak < PeakLimit, $"{path} peaks at {20 * Math.Log10(peak / 32767.0):F2} dBFS");
        Assert.DoesNotContain(wav.Samples, s => s is short.MinValue or short.MaxValue);
        // starting or stopping away from zero is a click
        Assert.True(Math.Abs((int)wav.Samples[0]) < 330, $"{path} starts with a jump");
        // 330 is about one percent of full scale. The last sample matters as much as the first,
        // since playback falls to silence after it.
        Assert.True(Math.Abs((int)wav.Samples[^1]) < 330, $"{path} ends with a jump");
    }

    [Fact]
    public void Effects_are_short_and_distinct()
    {
        var seen = new HashSet<string>();
        foreach (var path in GameAssets.Effects)
        {
            var wav = WavFile.Parse(set.Read(path));
            Assert.InRange(wav.Seconds, 0.03, 3);
            // Add returns false for a hash already in the set, so a repeated file fails here with
            // its path.
            Assert.True(seen.Add(Convert.ToHexString(SHA256.HashData(set.Read(path)))), $"{path} repeats another effect");
        }
        // Every Add has succeeded by now, so this pins the number of effects; adding one to the
        // table means changing this count and the one in CatalogTests.
        Assert.Equal(25, seen.Count);
    }

    [Fact]
    public void Music_loops_without_a_jump_at_the_seam()
    {
        foreach (var path in GameAssets.MusicTracks)
        {
            var s = WavFile.Parse(set.Read(path)).Samples;
            int largestStep = 0;
            for (int i = 1; i < s.Length; i++)
                largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
            // A looping player goes from the last sample straight to the first, a step the loop
            // above does not see.
            int seam = Math.Abs(s[0] - s[^1]);

            // The seam must stay under a twentieth of the track's own largest step: with a largest
            // step of 2000, a seam of 99 passes and 100 fails. A silent track fails too, because 0
            // is not less than 0.
            Assert.True(seam * 20 < largestStep, $"{path} jumps by {seam} where it loops");
            // At 44100 samples a second, 8 to 30 seconds means 352,800 to 1,323,000 samples.
            Assert.InRange(s.Length / 44100.0, 8, 30);
        }
    }

    [Fact]
    public void The_set_stays_within_its_size_budget()
    {
        long audio = GameAssets.Sounds.Sum(p => new FileInfo(Path.Combine(set.First, p)).Length);
        // This total includes the audio, so sounds use up part of the larger budget as well.
        long all = set.Written.Sum(p => new FileInfo(Path.Combine(set.First, p)).Length);

        Assert.True(audio < 20_000_000, $"audio is {audio} bytes");
        Assert.True(all < 40_000_000, $"the set is {all} bytes");
    }

    [Fact]
    public void The_fonts_are_truetype_with_their_licence()
    {
        foreach (var font in new[] { GameAssets.FontRegular, GameAssets.FontBold })
        {
            var bytes = set.Read(font);
            // This is the version number that opens a font file with TrueType outlines; OpenType
            // fonts with CFF outlines begin with a different tag.
            Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));
            using var face = SKTypeface.FromData(SKData.CreateCopy(bytes));
            Assert.NotNull(face);
            // Glyph 0 is the missing-glyph box, so any other index means the font really maps the
            // letter.
            Assert.NotEqual(0, face.GetGlyph('Z'));
        }
        Assert.Contains("SIL Open Font License", Encoding.UTF8.GetString(set.Read(GameAssets.FontLicence)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_night_moon_is_a_crescent_with_the_sky_showing_through_its_bite()
    {
        using var sky = Straight(set.Read(GameAssets.Backgrounds[^1]));
        // the moon sits at 76 % across and 13 % down, a tenth of the width in radius; its bite is
        // up and to the right of its centre, and the sky there is lit by the halo
        float r = sky.Width * 0.1f, x = sky.Width * 0.76f, y = sky.Height * 0.13f;
        // y grows downwards, so subtracting moves up. On a picture 1080 wide r is 108, and the
        // sample lies about 49 pixels right of the moon's centre and 27 above it, well inside the
        // disc.
        var bite = Median(sky, x + r * 0.45f, y - r * 0.25f);
        // At 1.3 radii to the left this sample is outside the disc, on the sky beside the
        // crescent.
        var halo = Median(sky, x - r * 1.3f, y);

        // a flat disc cut into the crescent would be darker than the halo further out
        Assert.True(Luminance(bite) > Luminance(halo), $"the bite reads {bite}, the halo beside the moon {halo}");
        // The third sample, about 0.76 radii from the centre on the side away from the bite, falls
        // on the lit crescent. Together the two checks order the brightness as halo, bite,
        // crescent.
        Assert.True(Luminance(bite) < Luminance(Median(sky, x - r * 0.7f, y + r * 0.3f)), "the bite is as bright as the crescent");
    }

    // the median of a 9 × 9 patch by luminance, so a star in it does not count
    private static SKColor Median(SKBitmap bitmap, float cx, float cy)
    {
        var patch = new List<SKColor>();
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
                patch.Add(bitmap.GetPixel((int)cx + dx, (int)cy + dy));
        // The patch has 81 pixels, so index 40 is the middle one. A star that covers up to 40 of
        // them cannot push the result out of the range of the sky's own pixels.
        return patch.OrderBy(Luminance).ElementAt(patch.Count / 2);
    }

    /// <summary>
    /// Asks the codec for unpremultiplied RGBA, so translucent pixels keep their stored colours
    /// instead of losing precision by being multiplied by alpha and divided again.
    /// </summary>
    private static SKBitmap Straight(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png));
        return SKBitmap.Decode(codec, codec.Info.WithAlphaType(SKAlphaType.Unpremul).WithColorType(SKColorType.Rgba8888));
    }

    // the box of the pixels at least half opaque
    private static SKRectI SolidBounds(byte[] png)
    {
        using var bitmap = Straight(png);
        // These starting values lose to the first solid pixel. If there is none they stay, and a
        // left edge of int.MaxValue then fails the range checks on digits.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha < 128) continue;
                (left, top) = (Math.Min(left, x), Math.Min(top, y));
                (right, bottom) = (Math.Max(right, x), Math.Max(bottom, y));
            }
        // Right and bottom are the last solid indexes, so Width is one less than the columns
        // covered: 2 to 37 gives 35, not 36.
        return new SKRectI(left, top, right, bottom);
    }

    private static double Contrast(SKColor a, SKColor b)
    {
        // Sorting by lightness makes the argument order irrelevant. The ratio runs from 1 for
        // equal luminance to 1.05 / 0.05 = 21 for black against white.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(SKColor c)
    {
        // Undoes the sRGB curve before weighting, as channel bytes are not proportional to light.
        // Values up to 10 take the straight part (10 / 255 is about 0.039), and 11 and above take
        // the power part.
        static double Linear(byte v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so the result runs from 0 for black to 1 for white; alpha plays
        // no part.
        return 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
    }
}
