using System.Collections.Concurrent;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The game's pictures and sounds, looked up by their <see cref="GameAssets"/> path. Sprites are
/// made from the catalog's pixel sizes (no image is decoded here; the host loads textures);
/// sounds are read from the assets folder once and shared. A name the catalog lacks, or a sound
/// file that is missing, is an error that names the file.
/// </summary>
public sealed class GameArt
{
    // Clips are immutable PCM; every engine in the process (tests make many) can share them.
    private static readonly ConcurrentDictionary<string, AudioClip> ClipCache = new(StringComparer.Ordinal);

    // A second of silence stands in for every sound where none is heard (a replay on a server).
    private static readonly short[] Silence = new short[8000];

    private readonly Dictionary<string, AssetInfo> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly bool silent;

    public GameArt(string assetsRoot)
        : this(assetsRoot, silent: false)
    {
    }

    private GameArt(string assetsRoot, bool silent)
    {
        this.silent = silent;
        AssetsRoot = assetsRoot;
        foreach (var info in GameAssets.Pictures)
        {
            pictures[info.Path] = info;
        }
    }

    /// <summary>The pictures without any file, and a second of silence for every sound: for a board nobody sees or hears.</summary>
    public static GameArt Silent => new("", silent: true);

    public string AssetsRoot { get; }

    /// <summary>The sprite of a catalog picture; pixels per unit 100 unless the caller needs its own density.</summary>
    public Sprite Sprite(string path, float pixelsPerUnit = 100f)
    {
        var key = pixelsPerUnit == 100f ? path : $"{path}@{pixelsPerUnit}";
        if (sprites.TryGetValue(key, out var known))
        {
            return known;
        }

        if (!pictures.TryGetValue(path, out var info))
        {
            throw new ArgumentException($"\"{path}\" is not a picture of the asset catalog", nameof(path));
        }

        var sprite = Zestora.Engine.Sprite.Create(path, info.Width, info.Height, pixelsPerUnit);
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The clip of a catalog sound; a music track's samples are read only when it first plays.</summary>
    public AudioClip Clip(string path) => silent ? new AudioClip(path, Silence, Silence.Length, 1) : ClipCache.GetOrAdd(Path.Join(AssetsRoot, path), file =>
    {
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"The sound \"{file}\" is missing from the assets", file);
        }

        return Array.IndexOf(GameAssets.MusicTracks, path) >= 0 ? WavReader.ReadLater(file) : WavReader.Read(file);
    });

    public AudioClip[] Clips(IReadOnlyList<string> paths)
    {
        var clips = new AudioClip[paths.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = Clip(paths[i]);
        }

        return clips;
    }

    /// <summary>The files of the catalog that are not in the assets folder (empty when all are there).</summary>
    public List<string> MissingFiles()
    {
        var missing = new List<string>();
        foreach (var info in GameAssets.Pictures)
        {
            if (!File.Exists(Path.Join(AssetsRoot, info.Path)))
            {
                missing.Add(info.Path);
            }
        }

        foreach (var sound in GameAssets.Sounds)
        {
            if (!File.Exists(Path.Join(AssetsRoot, sound)))
            {
                missing.Add(sound);
            }
        }

        return missing;
    }

    /// <summary>The assets folder beside the program, or the repository's own when run from a build folder.</summary>
    public static string LocateAssets()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("ZESTORA_ASSETS");
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        var beside = Path.Join(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Join(beside, GameAssets.FontRegular)))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Join(dir.FullName, "assets");
            if (File.Exists(Path.Join(candidate, GameAssets.FontRegular)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No assets folder (with {GameAssets.FontRegular}) beside {AppContext.BaseDirectory} or above it");
    }
}
