namespace Zestora.Game;

/// <summary>One file under assets/: its path (forward slashes, relative to assets/) and, for a
/// picture, its pixel size. Sounds and fonts carry 0 × 0.</summary>
public sealed record AssetInfo(string Path, int Width, int Height);
