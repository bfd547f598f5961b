/*
 * Turns the lists in GameAssets into files on disk. Generate first checks that the catalog's
 * pictures and sounds have recipes, so a gap stops the run before a file is written. It then
 * gathers pictures, icons, sounds and fonts as delayed jobs in one list and runs them in parallel,
 * so the bytes are made inside the workers. A picture job yields several files from one rendering
 * through PictureFiles; the other jobs yield one file each.
 */
using Zestora.AssetGen.Art;
using Zestora.AssetGen.Sound;
using Zestora.Game;

namespace Zestora.AssetGen;

/// <summary>Writes every asset of the catalog into a folder: pictures, sounds and the font.</summary>
public static class AssetGenerator
{
    /// <summary>Generates the whole set into <paramref name="outDir"/> and answers the paths written,
    /// relative to it. Every picture and sound the catalog names must have a recipe here.</summary>
    public static IReadOnlyList<string> Generate(string outDir)
    {
        var recipes = PictureRecipes.All;
        var missing = GameAssets.Pictures.Where(p => !recipes.ContainsKey(p.Path)).Select(p => p.Path).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException("no recipe for: " + string.Join(", ", missing));

        // Single-file jobs are kept apart at first so that their paths can be checked against the
        // sound list, then wrapped to fit pictureJobs.
        var jobs = new List<(string Path, Func<byte[]> Make)>();
        var pictureJobs = new List<(string Path, Func<IEnumerable<(string, byte[])>> Make)>();
        foreach (var picture in GameAssets.Pictures)
        {
            var recipe = recipes[picture.Path];
            pictureJobs.Add((picture.Path, () => PictureFiles(picture, recipe)));
        }
        foreach (var size in GameAssets.IconSizes)
        {
            int s = size;
            jobs.Add((GameAssets.Icon(s), () => PngWriter.Render(s, s, (c, w, h) => FruitArt.Normal(c, w, h, 1))));
        }
        foreach (var (path, make) in SoundRecipes.All())
            jobs.Add((path, make));
        foreach (var font in GameAssets.Fonts)
            jobs.Add((font, () => ReadResource(font)));

        // The check runs one way: a sound recipe whose path the catalog does not name passes and
        // is written too.
        var unknown = GameAssets.Sounds.Except(jobs.Select(j => j.Path)).ToList();
        if (unknown.Count > 0)
            throw new InvalidOperationException("no recipe for: " + string.Join(", ", unknown));

        foreach (var (path, make) in jobs)
            pictureJobs.Add((path, () => [(path, make())]));

        // the biggest pictures first keeps the workers evenly busy
        var written = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Workers share the bag and the folder, so no two jobs may give the same path. If a job
        // throws, files already written stay.
        Parallel.ForEach(pictureJobs.OrderByDescending(j => Weight(j.Path)), job =>
        {
            foreach (var (path, bytes) in job.Make())
            {
                var target = Path.Combine(outDir, path.Replace('/', Path.DirectorySeparatorChar));
                // Creating a folder that exists does nothing, so workers may reach this together.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, bytes);
                written.Add(path);
            }
        });
        // Workers finish in no fixed order; the ordinal sort gives the caller a stable list.
        return written.Order(StringComparer.Ordinal).ToList();
    }

    // The PNG (the source every other form is made from) and one GPU-ready file per scale.
    private static IEnumerable<(string, byte[])> PictureFiles(AssetInfo picture, Action<SkiaSharp.SKCanvas, int, int> recipe)
    {
        var png = PngWriter.Render(picture.Width, picture.Height, recipe, out var premultiplied);
        yield return (picture.Path, png);
        var shown = GameAssets.ShownDivisor(picture);
        foreach (var scale in GameAssets.ReadyScales)
        {
            // The last scale is the reference and gets the shown divisor itself; smaller scales
            // get larger ones. With shown 1 and scales 1 and 2, the divisors would be 2 and 1.
            var divisor = shown * GameAssets.ReadyScales[^1] / scale;
            yield return (GameAssets.ReadyPicture(picture.Path, scale), ReadyPictureWriter.Write(premultiplied, picture.Width, picture.Height, divisor));
        }
    }

    /// <summary>
    /// Sorting weight in pixels. Anything that is not a picture counts as 400,000, about a 632 ×
    /// 632 image.
    /// </summary>
    private static long Weight(string path)
    {
        var info = Array.Find(GameAssets.Pictures, p => p.Path == path);
        return info is null ? 400_000 : (long)info.Width * info.Height;
    }

    /// <summary>
    /// The resource's name in the assembly must equal the catalog path exactly; otherwise the
    /// lookup gives null and this throws.
    /// </summary>
    private static byte[] ReadResource(string path)
    {
        using var stream = typeof(AssetGenerator).Assembly.GetManifestResourceStream(path)
            ?? throw new InvalidOperationException($"resource missing: {path}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
