using StbImageSharp;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The README's pictures of the window: with ZESTORA_SCREENSHOTS naming a folder (docs/screenshots),
/// the window tests that reach a screen the README shows keep a screenshot of it there under its
/// README name. `tools/readme-screenshots` runs them. The window's screenshots carry an alpha
/// channel that is always opaque; kept as RGB they take about a third less room.
/// </summary>
public static class ReadmePictures
{
    public const string Variable = "ZESTORA_SCREENSHOTS";

    /// <summary>The folder the pictures go to, or null when none is asked for.</summary>
    public static string? Folder => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } folder ? folder : null;

    /// <summary>A screenshot taken now, kept under <paramref name="name"/> when a folder is asked for.</summary>
    public static void Keep(WindowedGame game, string name)
    {
        if (Folder is not null)
        {
            Keep(game.Screenshot(), name);
        }
    }

    /// <summary>A screenshot already taken, kept under <paramref name="name"/> when a folder is asked for.</summary>
    public static void Keep(string screenshot, string name)
    {
        if (Folder is { } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Join(folder, name), Opaque(screenshot));
        }
    }

    private static byte[] Opaque(string screenshot)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
        return RgbPng.Encode(image.Data, image.Width, image.Height);
    }
}
