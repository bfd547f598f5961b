using Microsoft.Extensions.Logging;

namespace Zestora.Server;

/// <summary>The log of every part of the server: the API, the console and a verify-only host alike.</summary>
internal static class ServerLogging
{
    public static ILoggingBuilder Configure(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.ClearProviders();
        // Request lines and bodies are never logged: bodies carry the credential, console forms passwords.
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (!options.Quiet)
        {
            logging.AddSimpleConsole(console => console.SingleLine = true);
        }
        if (options.LogTo is { } provider)
        {
            logging.AddProvider(provider);
        }
        return logging;
    }
}
