using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>The assets folder the host reads pictures and fonts from.</summary>
internal sealed class AssetFolder
{
    public AssetFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Beside the program (the build copies it there), or the repository's own.</summary>
    public static AssetFolder Locate() => new(GameArt.LocateAssets());

    /// <summary>The file for an asset path (forward slashes, relative); null for a path that leaves the folder.</summary>
    public string? Resolve(string assetPath)
    {
        var full = Path.GetFullPath(Path.Join(Root, assetPath));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
