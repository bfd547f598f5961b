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

        var jobs = new List<(string Path, Func<byte[]> Make)>();
        foreach (var picture in GameAssets.Pictures)
        {
            var recipe = recipes[picture.Path];
            jobs.Add((picture.Path, () => PngWriter.Render(picture.Width, picture.Height, recipe)));
        }
        foreach (var (path, make) in SoundRecipes.All())
            jobs.Add((path, make));
        foreach (var font in GameAssets.Fonts)
            jobs.Add((font, () => ReadResource(font)));

        var unknown = GameAssets.Sounds.Except(jobs.Select(j => j.Path)).ToList();
        if (unknown.Count > 0)
            throw new InvalidOperationException("no recipe for: " + string.Join(", ", unknown));

        // the biggest pictures first keeps the workers evenly busy
        Parallel.ForEach(jobs.OrderByDescending(j => Weight(j.Path)), job =>
        {
            var target = Path.Combine(outDir, job.Path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, job.Make());
        });
        return jobs.Select(j => j.Path).ToList();
    }

    private static long Weight(string path)
    {
        var info = Array.Find(GameAssets.Pictures, p => p.Path == path);
        return info is null ? 400_000 : (long)info.Width * info.Height;
    }

    private static byte[] ReadResource(string path)
    {
        using var stream = typeof(AssetGenerator).Assembly.GetManifestResourceStream(path)
            ?? throw new InvalidOperationException($"resource missing: {path}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
