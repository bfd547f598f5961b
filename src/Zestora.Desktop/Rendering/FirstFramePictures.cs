/*
 * Walks the roots of a loaded scene, gathers their sprite renderers and images, and reduces these
 * to a set of distinct texture paths.
 */
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>The pictures a loaded screen will draw in its first frame: those of its active sprites and images.</summary>
internal static class FirstFramePictures
{
    public static IReadOnlyCollection<string> Of(Scene scene)
    {
        // A texture shared by several components is listed once; paths that differ only in case
        // stay separate entries.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new List<SpriteRenderer>();
        var images = new List<Image>();
        for (var i = 0; i < scene.rootCount; i++)
        {
            var root = scene.GetRoot(i);
            root.GetComponentsInChildren(sprites);
            root.GetComponentsInChildren(images);
        }

        foreach (var s in sprites)
        {
            // A renderer with no sprite set adds no path.
            if (s.sprite is { } sprite)
            {
                paths.Add(sprite.texture);
            }
        }

        foreach (var image in images)
        {
            if (image.sprite is { } sprite)
            {
                paths.Add(sprite.texture);
            }
        }

        return paths;
    }
}
