using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Events;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services.Records;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// Push messaging: once the player has played enough levels, gets a token from the messaging SDK and registers
/// it with the backend under the user identifier, once per install (a registration the backend took is
/// remembered; one that failed is tried again next run); forwards the body of each received message. The
/// threshold and the identifier may come in either order; an empty identifier (a failed identity request)
/// does not count, and the registration waits for a later one.
/// </summary>
public sealed class FireBaseMgr : SingletonPersistent<FireBaseMgr>, IEventListener<NoPayload>
{
    public const string PUSH_REGISTER_API = "player/push/registration";
    public const string TAG = "[FIREBASE]";
    public const int REQUEST_TIMEOUT = 5;

    /// <summary>Preference key: the backend took this install's push registration.</summary>
    public const string REGISTERED_KEY = "PUSH_REGISTERED";

    public StringEvent? MessageNotifyEvent;
    public GameInfo? gameInfo;

    private string? token;
    private string vtuid = "";
    private bool isSetUp;
    private bool isInitCall;

    public string? Token => token;
    public bool IsRegistered { get; private set; }

    /// <summary>Makes the service's object when no scene brought one.</summary>
    public static FireBaseMgr Create() => Instance ?? new GameObject(nameof(FireBaseMgr)).AddComponent<FireBaseMgr>();

    public void SetupInfo(GameInfo info, string vtUid)
    {
        if (isSetUp || string.IsNullOrEmpty(vtUid))
            return;
        isSetUp = true;
        gameInfo = info;
        vtuid = vtUid ?? "";
    }

    public void OnInitializeFireBaseMessenger()
    {
        if (isInitCall)
            return;
        // Raised before the work starts, so a repeated event neither registers the handlers again
        // nor starts a second Register coroutine.
        isInitCall = true;
        PushMessaging.CheckDependencies(status =>
        {
            if (status == PushMessaging.AVAILABLE)
                PushMessaging.RegisterHandlers(OnTokenReceived, OnMessageReceived);
            else
                Logger.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status), TAG);
        });
        StartCoroutine(Register());
    }

    /// <summary>The progression's push channel: enough levels played.</summary>
    public void OnEventRaised(NoPayload value) => OnInitializeFireBaseMessenger();

    private IEnumerator Register()
    {
        if (OfflineData.GetBool(REGISTERED_KEY, false))
        {
            IsRegistered = true;
            yield break;
        }
        while (!isSetUp || token == null)
            yield return null;
        var info = gameInfo!;
        var body = new PushRegisterParams
        {
            token = token,
            platform = "FCM",
            vtUid = vtuid,
            bundleId = Application.Identifier,
            country = DeviceInfo.Instance.Country,
        };
        using var request = Utils.GetRequest(Utils.ServiceURL(info.apiURL, PUSH_REGISTER_API), "POST", info.vantryToken,
            Utils.GetBodyRawFromSerializeClass(body), REQUEST_TIMEOUT);
        yield return request.SendWebRequest();
        IsRegistered = request.Result == Web.ServiceRequestResult.Success;
        if (IsRegistered)
            OfflineData.SetBool(REGISTERED_KEY, true);
    }

    private void OnTokenReceived(string value) => token = value;

    private void OnMessageReceived(PushMessage message)
    {
        try
        {
            // A message without a notification part is still forwarded, as an empty text.
            MessageNotifyEvent?.Raise(message.Notification?.Body ?? "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A listener's exception is logged here, so it does not travel back into the SDK's
            // callback.
            Logger.Error(e.Message, "[OnMessageReceived]");
        }
    }
}
