using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace Zestora.Server.Console;

/// <summary>
/// The console's stylesheet, the game's font and a fruit for its icon, embedded in the server's
/// assembly (the console must work wherever the server runs, also inside the game, with no files
/// beside it). Their names carry a version, so they are cached for good.
/// </summary>
internal static class ConsoleAssets
{
    public const string Stylesheet = "/assets/console-1.css";
    public const string Font = "/assets/comfortaa-bold-1.ttf";
    public const string Icon = "/assets/fruit-1.png";

    private static readonly (string Path, string Resource, string Type)[] Files =
    [
        (Stylesheet, "Zestora.Server.Console.Assets.console.css", "text/css; charset=utf-8"),
        (Font, "Zestora.Server.Console.Assets.Comfortaa-Bold.ttf", "font/ttf"),
        (Icon, "Zestora.Server.Console.Assets.fruit.png", "image/png"),
    ];

    public static void MapConsoleAssets(this IEndpointRouteBuilder routes)
    {
        foreach (var (path, resource, type) in Files)
        {
            var bytes = Read(resource);
            routes.MapGet(path, (HttpContext context) =>
            {
                context.Response.Headers[HeaderNames.CacheControl] = "public, max-age=31536000, immutable";
                return TypedResults.Bytes(bytes, type);
            }).AllowAnonymous();
        }
    }

    private static byte[] Read(string resource)
    {
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The console asset {resource} is missing from the server's assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
