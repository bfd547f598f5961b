using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using App;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The player's account as this screen sees it: signs in at the screen's start (registering a
/// guest first on a device that has no account), keeps the last state the server sent and its
/// cached energy and balance, refreshes it on a timer and on focus, and draws the energy and
/// balance on the home screen. Every server call of the game goes through here.
/// </summary>
public partial class Account : Behaviour
{
    public const string AuthHashKey = "authHash";
    public const string LastEnergyKey = "lastEnergyValue";
    public const string LastBalanceKey = "lastBalanceValue";

    /// <summary>What the cashout form shows when a payout fails without the server saying why.</summary>
    public const string CashoutFailedText = "Something went wrong, please try again.";

    private const int NewVersionModalId = 6;

    // ---- settings (the displays are drawn only on the home screen) ----
    public GameObject? EnergyValue;
    public GameObject? EnergyProgressBar;
    public GameObject? BalanceValue;
    public GameObject? CashoutObject;

    private string? authHash;
    private Routine? userDataUpdater;
    private PlayerData lastPlayerData = new();
    private bool isHomeScene;

    protected internal override void Start()
    {
        isHomeScene = Screens.activeName == WelcomeScreen.ScreenName;
        if (PlayerPrefs.HasKey(AuthHashKey))
        {
            authHash = PlayerPrefs.GetString(AuthHashKey);
        }

        if (PlayerPrefs.HasKey(LastEnergyKey))
        {
            lastPlayerData.energy = PlayerPrefs.GetInt(LastEnergyKey);
        }

        if (PlayerPrefs.HasKey(LastBalanceKey))
        {
            lastPlayerData.balance = PlayerPrefs.GetInt(LastBalanceKey);
        }

        if (isHomeScene)
        {
            UpdateEnergyUI(lastPlayerData);
            UpdateBalanceUI(lastPlayerData);
        }

        if (AppData.Instance is { IsUserAuthorized: true } && validateAuthHash())
        {
            UpdateUserDataRequest();
            return;
        }

        // Chosen now, not when the connection comes.
        Action signIn = validateAuthHash() ? doAuth : doRegisterGuest;
        NewChecker().CheckInternet(signIn);
    }

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && validateAuthHash())
        {
            UpdateUserDataRequest();
        }
    }

    // ---- offered to the rest of the game ----

    public PlayerData GetLastPlayerData() => lastPlayerData;

    /// <summary>Refreshes the user data once a connection is seen; <paramref name="callback"/> runs only after a success.</summary>
    public void UpdateUserDataRequest(Action? callback = null) =>
        NewChecker().CheckInternet(() => RunUpdateUserDataRequest(callback));

    /// <summary>Turns a score into balance once a connection is seen; <paramref name="callback"/> runs after the answer, whatever it was.</summary>
    public void CollectScoreRequest(int ScoreAmount, Action? callback = null) =>
        NewChecker().CheckInternet(() => RunCollectScoreRequest(ScoreAmount, callback));

    /// <summary>Tells the server a game starts, at once; the callback gets true after the new state is applied, false on any failure.</summary>
    public void RunPlayRequest(Action<bool> callback) =>
        Send("/user/play", HashBody(), request =>
        {
            if (!processWebRequest(request, UpdateUserUI))
            {
                callback(false);
                return;
            }

            callback(true);
        });

    /// <summary>The payout call of the cashout form on <see cref="CashoutObject"/>, which hears the outcome.</summary>
    public void doCashoutRequest(CashoutRequestData data) =>
        Send("/user/cashout/request", AccountJson.Write(data, AccountJson.Default.CashoutRequestData), request =>
        {
            var form = CashoutObject?.GetComponent<Cashout>();
            if (processWebRequest(request, received =>
                {
                    StoreAuthHash(received.authHash);
                    UpdateUserUI(received);
                    form?.ShowSuccess();
                }))
            {
                return;
            }

            form?.ShowError(CashoutErrorText(request));
        });

    /// <summary>Applies a state the server sent: keeps it, restarts the updater, caches energy and balance, redraws the home screen.</summary>
    public void UpdateUserUI(PlayerData data)
    {
        lastPlayerData = data;
        StopRoutine(userDataUpdater);
        userDataUpdater = StartRoutine(UserDataUpdater(data.nextEnergyInterval));

        PlayerPrefs.SetInt(LastEnergyKey, data.energy);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt(LastBalanceKey, unchecked((int)data.balance));
        PlayerPrefs.Save();

        if (!isHomeScene)
        {
            return;
        }

        UpdateEnergyUI(data);
        UpdateBalanceUI(data);
        if (data.appVersion > Config.APP_VERSION)
        {
            GetComponent<Modal>()?.ShowModal(NewVersionModalId);
        }
    }

    public void UpdateEnergyUI(PlayerData data)
    {
        if (EnergyValue?.GetComponent<Label>() is { } text)
        {
            text.text = string.Create(CultureInfo.InvariantCulture, $"{data.energy} / {data.energyMax}");
        }

        if (EnergyProgressBar is not null)
        {
            var fill = data.energyMax == 0 ? 0f : Math.Clamp((float)data.energy / data.energyMax, 0f, 1f);
            EnergyProgressBar.transform.localScale = new Vector3(fill, 1f, 1f);
        }
    }

    public void UpdateBalanceUI(PlayerData data)
    {
        if (BalanceValue?.GetComponent<Label>() is { } text)
        {
            text.text = data.balance.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool validateAuthHash() => authHash is not null && AuthHashPattern().IsMatch(authHash);

    // ---- the calls ----

    public void doAuth() =>
        Send("/login", HashBody(), request =>
        {
            if (!processWebRequest(request, received =>
                {
                    var appData = AppData.Instance;
                    if (appData is { IsUserAuthorized: false })
                    {
                        AdManager.IAdManager?.Initialize(authHash ?? "");
                    }

                    if (appData is not null)
                    {
                        appData.IsUserAuthorized = true;
                    }

                    UpdateUserUI(received);
                }))
            {
                processWebRequestError(request);
            }
        });

    /// <summary>Asks for a new guest account; the hash sent is only a request id, the server's answer names the account.</summary>
    public void doRegisterGuest()
    {
        var body = new PlayerAuthHash { authHash = Config.GenerateRandomMD5() };
        Send("/register/guest", AccountJson.Write(body, AccountJson.Default.PlayerAuthHash), request =>
        {
            if (!processWebRequest(request, received =>
                {
                    StoreAuthHash(received.authHash);
                    UpdateUserUI(received);
                    doAuth();
                }))
            {
                processWebRequestError(request);
            }
        });
    }

    public void RunUpdateUserDataRequest(Action? callback) =>
        Send("/user/get", HashBody(), request =>
        {
            if (!processWebRequest(request, received =>
                {
                    UpdateUserUI(received);
                    callback?.Invoke();
                }))
            {
                processWebRequestError(request);
            }
        });

    public void RunCollectScoreRequest(int ScoreAmount, Action? callback) =>
        Send("/user/collect", AccountJson.Write(new PlayerCollectScore { authHash = authHash ?? "", amount = ScoreAmount }, AccountJson.Default.PlayerCollectScore),
            request =>
            {
                processWebRequest(request, UpdateUserUI);
                callback?.Invoke();
            });

    // ---- the transport ----

    /// <summary>One POST of a JSON body; the callback gets the finished request, whatever happened to it.</summary>
    public IEnumerator RequestPost(string url, string bodyJsonString, Action<WebRequest> CallBackAction)
    {
        using var request = WebRequest.Post(url, bodyJsonString);
        request.SetRequestHeader("Content-Type", "application/json");
        yield return request.Send();
        CallBackAction(request);
    }

    /// <summary>
    /// Hands the answer's record to <paramref name="CallBackAction"/> when the call succeeded: an HTTP
    /// answer with status 200 whose body reads as a <see cref="PlayerDataContainer"/>. False, with
    /// nothing handed on, for every other outcome; the caller then takes its failure path.
    /// </summary>
    public bool processWebRequest(WebRequest webRequest, Action<PlayerData> CallBackAction)
    {
        if (!IsSuccess(webRequest) || !AccountJson.TryRead(webRequest.text, AccountJson.Default.PlayerDataContainer, out var container))
        {
            return false;
        }

        CallBackAction(container.data);
        return true;
    }

    /// <summary>The error dialog; what went wrong is not shown.</summary>
    public void processWebRequestError(WebRequest webRequest) => GetComponent<Modal>()?.ShowModalError();

    /// <summary>No network failure and a status of exactly 200; every other status, 2xx included, is a failure.</summary>
    public static bool IsSuccess(WebRequest webRequest) => !webRequest.isNetworkError && webRequest.responseCode == 200;

    // ---- helpers ----

    // Asks again for as long as the screen lives; a failed refresh keeps the interval of the last success.
    private IEnumerator UserDataUpdater(int seconds)
    {
        // Below a second the game would ask on every frame.
        var interval = Math.Max(1, seconds);
        while (true)
        {
            yield return Wait.Seconds(interval);
            UpdateUserDataRequest();
        }
    }

    private InternetOverlay NewChecker() => gameObject.AddComponent<InternetOverlay>();

    private void Send(string tail, string body, Action<WebRequest> handler) =>
        StartRoutine(RequestPost(Config.BASE_API_URL + tail, body, handler));

    private string HashBody() => AccountJson.Write(new PlayerAuthHash { authHash = authHash ?? "" }, AccountJson.Default.PlayerAuthHash);

    private void StoreAuthHash(string received)
    {
        authHash = received;
        PlayerPrefs.SetString(AuthHashKey, received);
        PlayerPrefs.Save();
    }

    private static string CashoutErrorText(WebRequest request) =>
        !request.isNetworkError && AccountJson.TryRead(request.text, AccountJson.Default.RequestError, out var refusal)
            && !string.IsNullOrWhiteSpace(refusal.error.description)
            ? refusal.error.description
            : CashoutFailedText;

    // Exactly 32 of 0-9 and a-f: no Unicode digits (\d would take them) and no trailing line break ($ would).
    [GeneratedRegex(@"^[a-f0-9]{32}\z", RegexOptions.CultureInvariant)]
    private static partial Regex AuthHashPattern();
}
