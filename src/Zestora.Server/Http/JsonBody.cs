using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zestora.Server.Http;

/// <summary>
/// Reads a request record by hand rather than through parameter binding, so that every way a
/// body can be wrong (too large, empty, not JSON, wrong types) gets a RequestError.
/// </summary>
internal static class JsonBody
{
    public const int Limit = 4096;

    /// <summary>A collect carries the run that earned its score: its body may be this large, and only its.</summary>
    public const int CollectLimit = 64 * 1024;

    /// <summary>
    /// Kestrel's own cap. A body between it and an endpoint's limit is read to its end before the
    /// 413, so that the client, still sending, gets the answer rather than a reset connection.
    /// </summary>
    public const int TransportLimit = 2 * CollectLimit;

    public static RequestDelegate Handle<T>(JsonTypeInfo<T> type, Func<HttpContext, T, ValueTask<IResult>> handler, int limit = Limit)
        where T : class =>
        async context =>
        {
            var (body, refusal) = await ReadAsync(context.Request, type, limit);
            var result = refusal ?? await handler(context, body!);
            await result.ExecuteAsync(context);
        };

    public static async ValueTask<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type, int limit = Limit)
        where T : class
    {
        if (request.ContentLength > limit)
        {
            return (null, await DrainAsync(request));
        }
        var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            var length = 0;
            while (true)
            {
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, limit + 1 - length), request.HttpContext.RequestAborted);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    return (null, Refusals.TooLarge);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
                {
                    // Anyone can send slowly: one line, no trace, so that it cannot flood the log with errors.
                    Log(request.HttpContext).LogWarning(
                        "A request body from {Address} arrived too slowly and was refused with 408.", request.HttpContext.Connection.RemoteIpAddress);
                    return (null, Refusals.TooSlow);
                }
                catch (BadHttpRequestException)
                {
                    return (null, Refusals.UnreadableBody);
                }
                if (read == 0)
                {
                    break;
                }
                length += read;
                if (length > limit)
                {
                    return (null, await DrainAsync(request));
                }
            }
            if (length == 0)
            {
                return (null, Refusals.EmptyBody);
            }
            try
            {
                var value = JsonSerializer.Deserialize(buffer.AsSpan(0, length), type);
                return value is null ? (null, Refusals.UnreadableBody) : (value, null);
            }
            catch (JsonException)
            {
                return (null, RequiredMembers.FirstMissing(typeof(T), buffer.AsSpan(0, length)) is { } missing
                    ? Refusals.MissingMember(missing)
                    : Refusals.UnreadableBody);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ILogger Log(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(JsonBody).FullName!);

    private static async ValueTask<IResult> DrainAsync(HttpRequest request)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(Limit);
        try
        {
            while (await request.Body.ReadAsync(scratch, request.HttpContext.RequestAborted) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
            // past the transport limit: Kestrel closes the connection after the answer
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
        return Refusals.TooLarge;
    }
}
