using System.Collections;
using System.Globalization;
using System.Numerics;
using App;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The player's account as this screen sees it: signs in at the screen's start (registering a
/// guest first on a device that has no account), keeps the last state the server sent and its
/// cached energy and balance, refreshes it on a timer and on focus, and draws the energy and
/// balance on the home screen. Every account call of the game goes through here, and from here
/// through <see cref="ServerApi"/>; the credential is kept by <see cref="CredentialStore"/>.
/// </summary>
public class Account : Behaviour
{
    /// <summary>The preference the credential once lived in; it holds only <see cref="CredentialStore.Marker"/> now.</summary>
    public const string AuthHashKey = "authHash";
    public const string LastEnergyKey = "lastEnergyValue";
    public const string LastBalanceKey = "lastBalanceValue";

    /// <summary>What the cashout form shows when a payout fails without the server saying why.</summary>
    public const string CashoutFailedText = "Something went wrong, please try again.";

    private const int GameLevelAttempts = 5;
    private const float GameLevelRetrySeconds = 3f;

    // ---- settings (the displays are drawn only on the home screen) ----
    public GameObject? EnergyValue;
    public GameObject? EnergyProgressBar;
    public GameObject? BalanceValue;
    public GameObject? CashoutObject;

    private string? authHash;
    private Routine? userDataUpdater;
    private PlayerData lastPlayerData = new();
    private bool isHomeScene;

    // What waits for the registration under way; null when none is.
    private List<Action>? afterRegistration;

    protected override void Start()
    {
        isHomeScene = Screens.activeName == ScreenNames.Welcome;
        authHash = CredentialStore.Load();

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

    protected override void OnApplicationFocus(bool hasFocus)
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

    /// <summary>
    /// Turns a score into balance once a connection is seen; <paramref name="callback"/> runs after
    /// the answer, whatever it was. The score is kept in the <see cref="CollectOutbox"/> at once, so
    /// a collect that fails, or a game that ends before the answer, loses nothing: it is sent again
    /// at the next refresh and before the next play call.
    /// </summary>
    public void CollectScoreRequest(int ScoreAmount, Action? callback = null)
    {
        KeepScore(ScoreAmount);
        NewChecker().CheckInternet(() => SendWaitingScores(callback));
    }

    /// <summary>
    /// Tells the server a game starts, at once, after any waiting score has been sent. The callback
    /// gets true after the new state is applied, and false when the server refuses the game for
    /// want of energy. Any other failure shows the error dialog and does not call back.
    /// </summary>
    public void RunPlayRequest(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        WithCredential(() => CollectOutbox.Current.Flush(ApplyHere, () => Send(ServerApi.Play(authHash ?? ""), request =>
        {
            if (ServerApi.TryRead(request, ProtocolJson.Default.PlayerDataContainer, out var answer))
            {
                CollectOutbox.OpenGame = answer.gameId;

                // The game's seed starts every run of it; a server that sends none leaves runs their own.
                RunSession.OpenGame(answer.gameId, answer.seed);
                UpdateUserUI(answer.data);
                callback(true);
                return;
            }

            if (ServerApi.RefusalType(request) == RefusalTypes.NotEnoughEnergy)
            {
                callback(false);
                return;
            }

            processWebRequestError(request);
        })));
    }

    /// <summary>
    /// Tells the server which level the board of <paramref name="gameId"/> is playing, once it has
    /// started; tried again a few times over the first seconds of the run while no answer comes.
    /// </summary>
    public void RunGameLevelRequest(long gameId, int level) => StartRoutine(SendGameLevel(gameId, level));

    /// <summary>The payout call of the cashout form on <see cref="CashoutObject"/>, which hears the outcome.</summary>
    public void doCashoutRequest(CashoutRequestData data) =>
        Send(ServerApi.CashoutRequest(data), request =>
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

            form?.ShowError(ServerApi.RefusalText(request) ?? CashoutFailedText);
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
            GetComponent<Modal>()?.ShowModal(DialogIds.NewVersion);
        }
    }

    /// <summary>Energy and its full mark as text and bar, each held to 0…max whatever the server sent.</summary>
    public void UpdateEnergyUI(PlayerData data)
    {
        var max = Math.Max(0, data.energyMax);
        var energy = Math.Clamp(data.energy, 0, max);
        if (EnergyValue?.GetComponent<Label>() is { } text)
        {
            text.text = string.Create(CultureInfo.InvariantCulture, $"{energy} / {max}");
        }

        if (EnergyProgressBar is not null)
        {
            var fill = max == 0 ? 0f : (float)energy / max;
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

    public bool validateAuthHash() => Credential.IsWellFormed(authHash);

    // ---- the calls ----

    public void doAuth() =>
        Send(ServerApi.Login(authHash ?? ""), request =>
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
                    // A score kept from an earlier session goes out as soon as the account is known.
                    CollectOutbox.Current.Flush(ApplyHere, null);
                }))
            {
                processWebRequestError(request);
            }
        });

    /// <summary>Asks for a new guest account; the hash sent is only a request id, the server's answer names the account.</summary>
    public void doRegisterGuest() => RegisterGuest(null);

    /// <summary>
    /// Sends any waiting score, then fetches the user data; <paramref name="callback"/> runs after
    /// the data are applied. Without a credential (a first registration that failed) it registers
    /// a guest instead, and the callback runs once the new account is applied.
    /// </summary>
    public void RunUpdateUserDataRequest(Action? callback)
    {
        if (!validateAuthHash())
        {
            RegisterGuest(callback);
            return;
        }

        CollectOutbox.Current.Flush(ApplyHere, () => Send(ServerApi.UserGet(authHash ?? ""), request =>
        {
            if (!processWebRequest(request, received =>
                {
                    UpdateUserUI(received);
                    callback?.Invoke();
                }))
            {
                processWebRequestError(request);
            }
        }));
    }

    /// <summary>Collects at once, through the <see cref="CollectOutbox"/>; the callback runs after the answer, whatever it was.</summary>
    public void RunCollectScoreRequest(int ScoreAmount, Action? callback)
    {
        KeepScore(ScoreAmount);
        SendWaitingScores(callback);
    }

    // ---- the transport ----

    /// <summary>Sends one call made by <see cref="ServerApi"/>; the callback gets the finished request, whatever happened to it.</summary>
    public IEnumerator RequestPost(WebRequest request, Action<WebRequest> CallBackAction) => ServerApi.Send(request, CallBackAction);

    /// <summary>
    /// Hands the answer's record to <paramref name="CallBackAction"/> when the call succeeded: an HTTP
    /// answer with status 200 whose body reads as a <see cref="PlayerDataContainer"/>. False, with
    /// nothing handed on, for every other outcome; the caller then takes its failure path.
    /// </summary>
    public bool processWebRequest(WebRequest webRequest, Action<PlayerData> CallBackAction)
    {
        if (!ServerApi.TryRead(webRequest, ProtocolJson.Default.PlayerDataContainer, out var container))
        {
            return false;
        }

        CallBackAction(container.data);
        return true;
    }

    /// <summary>The error dialog; what went wrong is not shown.</summary>
    public void processWebRequestError(WebRequest webRequest) => GetComponent<Modal>()?.ShowModalError();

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

    private IEnumerator SendGameLevel(long gameId, int level)
    {
        for (var attempt = 1; attempt <= GameLevelAttempts; attempt++)
        {
            using var request = ServerApi.GameLevel(authHash ?? CredentialStore.Load() ?? "", gameId, level);
            yield return request.Send();
            if (ServerApi.IsSuccess(request))
            {
                yield break;
            }

            // An answer that says no: asking again won't change it.
            if (ServerApi.IsRefusal(request))
            {
                GameLog.Write("The server refused the game's level: " + (ServerApi.RefusalText(request) ?? "no reason given"));
                yield break;
            }

            yield return Wait.RealSeconds(GameLevelRetrySeconds);
        }
    }

    private InternetOverlay NewChecker() => gameObject.AddComponent<InternetOverlay>();

    // The run that earned the score goes with it, so that the server can replay it before crediting it.
    private void KeepScore(int amount) =>
        CollectOutbox.Current.Add(new PlayerCollectScore
        {
            authHash = authHash ?? "",
            amount = amount,
            gameId = CollectOutbox.OpenGame,
            run = RunSession.TakeCollectRecord(amount),
        });

    // The outbox outlives the screen; what it hands back counts only while this screen lives.
    private void SendWaitingScores(Action? callback) =>
        CollectOutbox.Current.Flush(ApplyHere, () =>
        {
            if (IsAlive)
            {
                callback?.Invoke();
            }
        });

    private void ApplyHere(PlayerData data)
    {
        if (IsAlive)
        {
            UpdateUserUI(data);
        }
    }

    // A play asked for while there is no credential registers first; the first registration may have failed.
    private void WithCredential(Action then)
    {
        if (validateAuthHash())
        {
            then();
            return;
        }

        RegisterGuest(then);
    }

    private void RegisterGuest(Action? then)
    {
        if (afterRegistration is { } waiting)
        {
            // One registration at a time: a second would make a second account.
            if (then is not null)
            {
                waiting.Add(then);
            }

            return;
        }

        afterRegistration = then is null ? [] : [then];
        Send(ServerApi.RegisterGuest(Config.GenerateRandomMD5()), request =>
        {
            var next = afterRegistration;
            afterRegistration = null;
            if (!processWebRequest(request, received =>
                {
                    StoreAuthHash(received.authHash);
                    UpdateUserUI(received);
                    doAuth();
                }))
            {
                processWebRequestError(request);
                return;
            }

            foreach (var action in next)
            {
                action();
            }
        });
    }

    // The call's routine belongs to this component: leaving the screen drops the answer unhandled.
    private void Send(WebRequest request, Action<WebRequest> handler) => StartRoutine(RequestPost(request, handler));

    private void StoreAuthHash(string received)
    {
        authHash = received;
        CredentialStore.Save(received);
    }
}
