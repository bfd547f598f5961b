using System.Text.Json.Serialization;
using Zestora.LoadCeiling;

// The ceiling for the load test: a bare minimal-API endpoint that reads a JSON body of the game's
// shape and answers a record of the account's size, with nothing behind it.
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, CeilingJson.Default));
var app = builder.Build();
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
