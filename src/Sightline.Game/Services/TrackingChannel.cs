using System.Collections;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Services.Records;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// One queue of analytics events with its send loop and its count-down: the normal events and the
/// cross-promotion events each have one, differing only in endpoint, limit and whether the queue is kept on disk
/// (<c>changed</c> is told whenever the pending events change, so the owner can save them at once).
/// A batch the backend refuses as invalid is split until the events it refuses are found; those are logged and
/// dropped and the others delivered, so one bad event never holds up the rest.
/// </summary>
public sealed class TrackingChannel
{
    private readonly TrackingManager _owner;
    private readonly Func<string> _endpoint;
    private readonly int _limit;
    private Queue<TrackingEvent>? _queue;
    private readonly Func<Queue<TrackingEvent>> _loadQueue;
    private readonly Action? _changed;
    /// <summary>
    /// Events taken off the queue for the current post. Whoever ends the post clears this list, so
    /// Post's cleanup and OnRoutinesStopped cannot both put the same events back.
    /// </summary>
    private readonly List<TrackingEvent> _inFlight = new();
    private Coroutine? _waitingTimer;

    public TrackingChannel(TrackingManager owner, Func<string> endpoint, int limit, Func<Queue<TrackingEvent>> loadQueue, Action? changed = null)
    {
        _owner = owner;
        _endpoint = endpoint;
        _limit = limit;
        _loadQueue = loadQueue;
        _changed = changed;
    }

    public bool IsSending { get; private set; }

    public bool IsWaiting => _waitingTimer != null;

    /// <summary>A post is out and not yet answered.</summary>
    public bool IsPosting => _inFlight.Count > 0;

    /// <summary>
    /// Loaded on first use, not in the constructor, so creating a channel reads no save file.
    /// </summary>
    public Queue<TrackingEvent> Queue => _queue ??= _loadQueue();

    /// <summary>The events not yet delivered: those in a post that has not been answered, then the queue.</summary>
    public List<TrackingEvent> Pending()
    {
        var all = new List<TrackingEvent>(_inFlight);
        all.AddRange(Queue);
        return all;
    }

    public void Add(TrackingEvent e)
    {
        Queue.Enqueue(e);
        while (_limit > 0 && Queue.Count > _limit)
            Queue.Dequeue();
        _changed?.Invoke();
        StartCheckSend(false);
    }

    /// <summary>Puts events read late (an earlier run's saved queue) before the queued ones, the newest within the limit.</summary>
    public void PutBefore(IEnumerable<TrackingEvent> older)
    {
        var all = older.Concat(Queue).ToList();
        _queue = new Queue<TrackingEvent>(_limit > 0 ? all.TakeLast(_limit) : all);
        StartCheckSend(false);
    }

    public void StartCheckSend(bool forceSendAll)
    {
        // With MAX_EVENTS at 5, the fifth queued event triggers a send; one to four only start the
        // count-down unless the send is forced.
        if (Queue.Count > TrackingManager.MAX_EVENTS - 1 || forceSendAll)
        {
            // The running loop reads the queue count again after each post, so it also picks up
            // events added meanwhile.
            if (IsSending)
                return;
            StopWaiting();
            _owner.StartCoroutine(SendLoop());
        }
        else if (_waitingTimer == null && Queue.Count > 0)
            _waitingTimer = _owner.StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        yield return new WaitForSecondsRealtime(TrackingManager.WAITING_TIME);
        // Cleared before the check, so that StopWaiting does not stop the very routine that is
        // making this call.
        _waitingTimer = null;
        StartCheckSend(true);
    }

    private void StopWaiting()
    {
        if (_waitingTimer == null)
            return;
        _owner.StopCoroutine(_waitingTimer);
        _waitingTimer = null;
    }

    private IEnumerator SendLoop()
    {
        if (string.IsNullOrEmpty(_owner.VTUID))
        {
            Logger.Info("Don't have vtUID");
            yield break;
        }
        IsSending = true;
        var online = VantrySDK.IsInternetConnected();
        if (!online)
            Logger.Error("Cannot send event when you're offline");
        try
        {
            while (online && Queue.Count > 0)
            {
                while (_inFlight.Count < TrackingManager.MAX_EVENTS && Queue.Count > 0)
                    _inFlight.Add(Queue.Dequeue());
                yield return Deliver(new List<TrackingEvent>(_inFlight));
                // What is still out failed to go (no answer, a server error): it goes back behind newer events.
                foreach (var e in _inFlight)
                    Queue.Enqueue(e);
                _inFlight.Clear();
                if (Queue.Count > 0)
                    yield return new WaitForSecondsRealtime(1f);
            }
        }
        finally
        {
            IsSending = false;
        }
    }

    private enum Outcome
    {
        Delivered,
        Refused,
        Failed,
    }

    // Posts batch; a batch refused as invalid is posted again in halves until each refused event stands alone.
    private IEnumerator Deliver(List<TrackingEvent> batch)
    {
        var outcome = Outcome.Failed;
        yield return Post(batch, o => outcome = o);
        switch (outcome)
        {
            case Outcome.Delivered:
                Settle(batch);
                break;
            case Outcome.Refused when batch.Count == 1:
                Logger.Error($"[TrackingEvents]: the backend refuses the event \"{batch[0].eventName}\"; it is dropped");
                Settle(batch);
                break;
            case Outcome.Refused:
                var half = batch.Count / 2;
                var first = batch.GetRange(0, half);
                var second = batch.GetRange(half, batch.Count - half);
                yield return Deliver(first);
                if (!first.Exists(_inFlight.Contains))
                    yield return Deliver(second);
                break;
        }
    }

    // The events of batch are answered for: no longer pending.
    private void Settle(List<TrackingEvent> batch)
    {
        foreach (var e in batch)
            _inFlight.Remove(e);
        _changed?.Invoke();
    }

    private IEnumerator Post(List<TrackingEvent> batch, Action<Outcome> done)
    {
        var info = _owner.GameInfo ?? throw new InvalidOperationException("TrackingManager.Initialize must run before events are sent.");
        var device = DeviceInfo.Instance;
        var message = new TrackingMessage
        {
            bundleId = Application.Identifier,
            country = device.Country,
            device = device.DeviceModel,
            platform = device.Platform,
            vtUid = device.VTUID.Length > 0 ? device.VTUID : _owner.VTUID,
            osVersion = device.OsVersion,
            vtSdkVersion = VantrySDK.GetVersion(),
            subMessages = batch,
        };
        var json = JsonRecords.ToJson(message);
        Logger.Info("[TrackingMgr]Data Send: " + json);
        using var request = Utils.GetRequest(Utils.ServiceURL(info.apiURL, _endpoint()), "POST", info.vantryToken,
            System.Text.Encoding.UTF8.GetBytes(json), TrackingManager.REQUEST_TIMEOUT);
        try
        {
            yield return request.SendWebRequest();
        }
        finally
        {
            if (!request.IsDone)
            {
                // A post cut off by the routine's end (the manager gone) counts as failed: its events go back.
                foreach (var e in _inFlight)
                    Queue.Enqueue(e);
                _inFlight.Clear();
            }
        }
        if (IsRefusedAsInvalid(request))
        {
            Logger.Error(request.ResponseCode + " - the backend refuses a batch of " + batch.Count + " events: " + request.Error);
            done(Outcome.Refused);
        }
        else if (request.IsFailed)
        {
            Logger.Error(request.ResponseCode + " - Send event Error: " + request.Error);
            done(Outcome.Failed);
        }
        else
        {
            if (request.ResponseCode == 200)
                Logger.Info("Send Event successful");
            else
                Logger.Warning("Server response with code : " + request.ResponseCode);
            done(Outcome.Delivered);
        }
    }

    // A client error says the batch itself is wrong and will be refused again; except a bad token (401), a
    // time-out (408) and too many requests (429), which may pass later.
    private static bool IsRefusedAsInvalid(ServiceRequest request)
    {
        var code = request.ResponseCode;
        return request.Result == ServiceRequestResult.ProtocolError && code >= 400 && code < 500 && code != 401 && code != 408 && code != 429;
    }

    /// <summary>Forgets a running loop and count-down (their routines died with a disabled owner).</summary>
    public void OnRoutinesStopped()
    {
        // Without this reset StartCheckSend would keep returning early after the owner is enabled
        // again.
        IsSending = false;
        _waitingTimer = null;
        foreach (var e in _inFlight)
            Queue.Enqueue(e);
        _inFlight.Clear();
    }
}
