using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace Zestora.Server.Console;

/// <summary>
/// The console's stylesheet, the game's font and a fruit for its icon, embedded in the server's
/// assembly (the console must work wherever the server runs, also inside the game, with no files
/// beside it). Each address carries a digest of its content, so browsers keep them for good and
/// still see a changed one at once.
/// </summary>
internal static class ConsoleAssets
{
    private const string FontPlaceholder = "{font}";

    private static readonly Asset FontAsset = Asset.Of("comfortaa-bold", "ttf", "font/ttf", Read("Comfortaa-Bold.ttf"));
    private static readonly Asset IconAsset = Asset.Of("fruit", "png", "image/png", Read("fruit.png"));
    private static readonly Asset StyleAsset = Asset.Of("console", "css", "text/css; charset=utf-8",
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Read("console.css")).Replace(FontPlaceholder, FontAsset.Path, StringComparison.Ordinal)));

    public static string Stylesheet => StyleAsset.Path;

    public static string Icon => IconAsset.Path;

    public static void MapConsoleAssets(this IEndpointRouteBuilder routes)
    {
        foreach (var asset in new[] { StyleAsset, FontAsset, IconAsset })
        {
            routes.MapGet(asset.Path, (HttpContext context) =>
            {
                context.Response.Headers[HeaderNames.CacheControl] = "public, max-age=31536000, immutable";
                return TypedResults.Bytes(asset.Bytes, asset.Type);
            }).AllowAnonymous();
        }
    }

    private static byte[] Read(string name)
    {
        var resource = "Zestora.Server.Console.Assets." + name;
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The console asset {resource} is missing from the server's assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private sealed record Asset(string Path, string Type, byte[] Bytes)
    {
        public static Asset Of(string name, string extension, string type, byte[] bytes) =>
            new($"/assets/{name}.{Convert.ToHexStringLower(SHA256.HashData(bytes))[..12]}.{extension}", type, bytes);
    }
}
