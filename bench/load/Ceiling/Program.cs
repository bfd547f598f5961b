using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Serialization;
using OpenTelemetry.Metrics;
using Prometheus;
using Zestora.LoadCeiling;

// The ceiling for the load test: a bare minimal-API endpoint that reads a JSON body of the game's
// shape and answers a record of the account's size, with nothing behind it. Built as the server
// is (CreateBuilder, not the slim builder), so that a ratio to it compares like with like.
// --metrics prometheus-net|otel adds per-request metrics of that library, to weigh their cost.
var metrics = "none";
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--metrics" && i + 1 < args.Length)
    {
        metrics = args[++i];
    }
    else
    {
        rest.Add(args[i]);
    }
}

var builder = WebApplication.CreateBuilder(rest.ToArray());
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, CeilingJson.Default));
if (metrics == "otel")
{
    builder.Services.AddOpenTelemetry().WithMetrics(m => m.AddAspNetCoreInstrumentation().AddPrometheusExporter());
}
var app = builder.Build();
app.UseRouting();
if (metrics == "prometheus-net")
{
    var registry = Metrics.NewCustomRegistry();
    var histogram = Metrics.WithCustomRegistry(registry).CreateHistogram(
        "requests_seconds", "per request", new Prometheus.HistogramConfiguration { LabelNames = ["endpoint", "status"] });
    var series = new ConcurrentDictionary<(string, int), Histogram.Child>();
    app.Use(async (context, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        var endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
        await next(context);
        series.GetOrAdd((endpoint, context.Response.StatusCode), static (key, h) => h.WithLabels(key.Item1, key.Item2.ToString()), histogram)
            .Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
    });
}
else if (metrics == "otel")
{
    app.MapPrometheusScrapingEndpoint();
}
app.MapPost("/api/ceiling", (AuthBody body) => TypedResults.Json(new Answer(200, new Account(body.AuthHash)), CeilingJson.Default.Answer));
app.Run();

namespace Zestora.LoadCeiling
{
    internal sealed record AuthBody(string AuthHash);

    internal sealed record Account(
        string AuthHash, int Id = 1, string UserName = "", string Email = "", int Status = 0, long Balance = 1234,
        int Energy = 19, int EnergyMax = 20, long TotalGames = 1, long TotalWithdraw = 0, bool IsGuest = true,
        int EnergyInterval = 300, int EnergyIntervalAmount = 1, int EnergyGameCost = 1, long CashoutMinAmount = 100000,
        int CashoutConvertRatio = 1000, int LastEnergyAt = 1797989101, int NextEnergyInterval = 300, int AppVersion = 4);

    internal sealed record Answer(int StatusCode, Account Data);

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(AuthBody))]
    [JsonSerializable(typeof(Answer))]
    internal sealed partial class CeilingJson : JsonSerializerContext;
}
