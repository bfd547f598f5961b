using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// An <see cref="Account"/> on a camera object with its dialog set, in a headless game whose server
/// is a <see cref="RecordingServer"/>. The probe target refuses, so the sign-in that a screen start
/// sends never goes out: each test makes exactly the calls it names.
/// </summary>
internal sealed class ServerCallRig : IDisposable
{
    public const string StoredHash = "0123456789abcdef0123456789abcdef";

    private readonly ClosedPort probe = new();

    public ServerCallRig(string? storedHash = StoredHash)
    {
        ServerSettings.SetServer(Server.Origin);
        ServerSettings.SetProbe("127.0.0.1", probe.Port);
        if (storedHash is not null)
        {
            PlayerPrefs.SetString(Account.AuthHashKey, storedHash);
        }

        Camera = new GameObject("Main Camera") { tag = Zestora.Engine.Camera.MainCameraTag };
        Modal = Camera.AddComponent<Modal>();
        ErrorDialog = new GameObject("ErrorDialog");
        ErrorDialog.AddComponent<Modal>();
        ErrorDialog.SetActive(false);
        Modal.ModalSet[Modal.MODAL_ERROR_ID] = ErrorDialog;
        Account = Camera.AddComponent<Account>();
        Host.Frame();
    }

    public HeadlessHost Host { get; } = new();

    public RecordingServer Server { get; } = new();

    public GameObject Camera { get; }

    public Modal Modal { get; }

    public GameObject ErrorDialog { get; }

    public Account Account { get; }

    public bool ErrorShown => ErrorDialog.activeSelf;

    /// <summary>The container the server would send, around a record with the given members.</summary>
    public static string Answer(int energy = 7, long balance = 0, int nextEnergyInterval = 300, string extra = "") =>
        $$$"""{"statusCode":200,"data":{"id":1,"authHash":"{{{StoredHash}}}","userName":"","email":"","status":0,"balance":{{{balance}}},"energy":{{{energy}}},"energyMax":20,"totalGames":0,"totalWithdraw":0,"isGuest":true,"energyInterval":300,"energyIntervalAmount":1,"energyGameCost":1,"cashoutMinAmount":100000,"cashoutConvertRatio":1000,"lastEnergyAt":0,"nextEnergyInterval":{{{nextEnergyInterval}}},"appVersion":4{{{extra}}}}}""";

    /// <summary>Paced frames until <paramref name="handled"/> says the answer has been dealt with.</summary>
    public void RunUntilAnswered(Func<bool> handled, float maxSeconds = 5f) =>
        Assert.True(Host.RunPacedUntil(handled, maxSeconds), "the call was not answered and handled in time");

    public int Checkers()
    {
        var found = new List<InternetOverlay>();
        return Camera.GetComponents(found);
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        probe.Dispose();
        ProcessState.Reset();
    }
}
