using System.Globalization;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services.Records;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// Records analytics events and posts them in batches of five to the backend, at the latest ten seconds after
/// the first one waits. The normal queue (at most 3000 events, oldest dropped) survives restarts and kills through
/// "tracking.bin", rewritten whole (atomically) at the end of every frame in which events were queued or answered
/// for, and when the game goes to the background or quits; cross-promotion events have their own queue and
/// endpoint and live in memory only. Every event also goes to the social SDK's app events.
/// </summary>
public sealed class TrackingManager : SingletonPersistentAutoCreate<TrackingManager>
{
    public const int MAX_SESSION_INTERRUPTED_TIME = 60;
    public const int MAX_QUEUE = 3000;
    /// <summary>
    /// Serves both as the queue length that triggers a send and as the largest batch in one post.
    /// </summary>
    public const int MAX_EVENTS = 5;
    public const float WAITING_TIME = 10.0f;
    public const string TRACKING_SAVE = "tracking.bin";
    public const string xPromoEndpoint = "tracking/xpromo";
    public const int REQUEST_TIMEOUT = 5;

    private TrackingChannel? _normal;
    private TrackingChannel? _xPromo;
    private string vtUID = "";
    private string id = "";
    private string cfgId = "";
    private GameInfo? gameInfo;
    /// <summary>
    /// Start of the last pause, or the moment the current session id was made if that is later;
    /// GenerateUID measures the interruption from here.
    /// </summary>
    private DateTimeOffset startPauseTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // The pending normal events changed since "tracking.bin" was last written; and the events queued since then.
    private bool _unsaved;

    // "tracking.bin" could not be read at start (the disk refused, which says nothing of the file): it is neither
    // replaced nor deleted until its events are back in the queue.
    private bool _savedQueueUnread;
    private readonly List<TrackingEvent> _queuedSinceSave = new();

    public string VTUID => vtUID;
    public string SessionId => id;
    public string CfgId { get => cfgId; set => cfgId = value ?? ""; }
    public GameInfo? GameInfo => gameInfo;

    public TrackingChannel Normal => _normal ??= new TrackingChannel(this, () => gameInfo?.trackingEventAPI ?? "", MAX_QUEUE, LoadSavedQueue, () => _unsaved = true);
    public TrackingChannel XPromo => _xPromo ??= new TrackingChannel(this, () => xPromoEndpoint, 0, () => new Queue<TrackingEvent>());

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        // A configuration id set before Awake wins over the stored one.
        if (string.IsNullOrEmpty(cfgId))
            cfgId = OfflineData.GetString(Boot.CFGID_KEY, "localConfig");
        GenerateUID();
    }

    public void Initialize(GameInfo info) => gameInfo = info ?? throw new ArgumentNullException(nameof(info));

    public void SetGameInfo(GameInfo info) => Initialize(info);

    public void SetCFGID(string value) => CfgId = value;

    public void SetVTUID(string uid)
    {
        vtUID = uid ?? "";
        // Events recorded before the id was known are still queued, since SendLoop ends at once
        // without one; the forced check sends them now, however few they are.
        Normal.StartCheckSend(true);
        XPromo.StartCheckSend(true);
    }

    // Numbers the events of the run in the order they are recorded (both queues share it).
    private static long _lastSeq;

    public Queue<TrackingEvent> GetQueue() => Normal.Queue;

    public void SendEvent(string eventName, string? eventValue) => Record(Normal, eventName, eventValue);

    public void SendCrossPromoEvent(string eventName, string? eventValue) => Record(XPromo, eventName, eventValue);

    private void Record(TrackingChannel channel, string eventName, string? eventValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        SendFBEvent(eventName, eventValue);
        var info = gameInfo ?? throw new InvalidOperationException("TrackingManager.Initialize must run before the first event.");
        var e = new TrackingEvent
        {
            eventName = eventName,
            value = eventValue ?? "",
            timeInMs = Utils.GetTimeStamp(),
            id = id,
            cfgId = cfgId,
            appVersion = info.buildVersion + "-" + info.buildNumber,
            seq = Interlocked.Increment(ref _lastSeq),
        };
        if (channel == Normal)
            _queuedSinceSave.Add(e);
        channel.Add(e);
    }

    public static void SendFBEvent(string eventName, string? eventValue)
    {
        if (!SocialAppEvents.IsInitialized)
            return;
        // The invariant culture makes "2.5" parse as 2.5 whatever the system language. Text such
        // as "level_3" is not a number, so the event is logged without a value and the text is not
        // passed on.
        if (!string.IsNullOrEmpty(eventValue) && float.TryParse(eventValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var sum))
            SocialAppEvents.LogAppEvent(eventName, sum);
        else
            SocialAppEvents.LogAppEvent(eventName, null);
    }

    public static void FBAppActive(Action? callback)
    {
        if (!SocialAppEvents.IsInitialized)
            SocialAppEvents.Init(null);
        SocialAppEvents.ActivateApp();
        callback?.Invoke();
    }

    public void GenerateUID()
    {
        var now = Utils.Clock.GetUtcNow();
        // A new id is made on the first call or after more than 60 seconds away: a pause of
        // exactly 60 seconds keeps the session, 61 seconds starts another.
        if (string.IsNullOrEmpty(id) || (now - startPauseTime).TotalSeconds > MAX_SESSION_INTERRUPTED_TIME)
        {
            id = Guid.NewGuid().ToString();
            startPauseTime = now;
        }
    }

    /// <summary>Writes the pending normal events to "tracking.bin", or deletes it when nothing waits.</summary>
    public void SaveTrackingEvents()
    {
        _unsaved = false;
        // Writing or deleting the file now would lose the events in it that were never read.
        if (_savedQueueUnread && !TakeBackSavedQueue())
            return;
        var pending = Normal.Pending();
        if (pending.Count == 0)
            Utils.DeleteSaveFile(TRACKING_SAVE);
        else if (!Utils.SaveFile(pending, TRACKING_SAVE))
        {
            Logger.Error("[TrackingEvents]: the pending events could not be saved");
            _unsaved = true; // tried again at the next frame's end
            return;
        }
        // Each event once it is kept (a delivered one is kept by the backend), for whoever follows the log.
        foreach (var e in _queuedSinceSave)
            Logger.Info($"[TrackingEvents] kept {e.id} {e.timeInMs} {e.eventName}");
        _queuedSinceSave.Clear();
    }

    // PERF: one rewrite per frame however many events came in it.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_unsaved)
            SaveTrackingEvents();
    }

    private Queue<TrackingEvent> LoadSavedQueue()
    {
        var saved = ReadSavedQueue(quiet: false);
        _savedQueueUnread = saved == null;
        return saved ?? new Queue<TrackingEvent>();
    }

    // The saved queue; empty when there is none or it is damaged (logged), null when the disk would not give it back.
    private static Queue<TrackingEvent>? ReadSavedQueue(bool quiet)
    {
        if (!Utils.IsSaveFileExist(TRACKING_SAVE))
            return new Queue<TrackingEvent>();
        try
        {
            var saved = Utils.LoadFile<List<TrackingEvent>>(TRACKING_SAVE);
            return new Queue<TrackingEvent>((saved ?? new List<TrackingEvent>()).Where(e => e != null && e.eventName.Length > 0).TakeLast(MAX_QUEUE));
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException)
        {
            Logger.Error(e.Message);
            return new Queue<TrackingEvent>();
        }
        catch (Exception e) when (StorageWarning.IsStorageFault(e))
        {
            var message = "[TrackingEvents]: the saved events can't be read now (" + e.Message.TrimEnd('.') + "); the file is kept and read again before the next save";
            if (quiet)
                Logger.Info(message);
            else
                Logger.Error(message);
            return null;
        }
    }

    // Events saved by an earlier run that could not be read at start go before the newer ones once they can be.
    private bool TakeBackSavedQueue()
    {
        var saved = ReadSavedQueue(quiet: true);
        if (saved == null)
            return false;
        _savedQueueUnread = false;
        Normal.PutBefore(saved);
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused)
        {
            startPauseTime = Utils.Clock.GetUtcNow();
            SaveTrackingEvents();
        }
        else
        {
            // Runs before anything else on return, so events recorded from here on carry the right
            // session id.
            GenerateUID();
            FBAppActive(null);
            Normal.StartCheckSend(true);
            XPromo.StartCheckSend(true);
        }
    }

    // A desktop window that is simply closed never goes to the background: the queue is saved here too.
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveTrackingEvents();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Events of an interrupted post go back to their queue here, ready for the next check.
        Normal.OnRoutinesStopped();
        XPromo.OnRoutinesStopped();
    }
}
