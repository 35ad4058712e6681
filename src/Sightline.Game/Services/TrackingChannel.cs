/*
 * Holds events until five wait or a count-down ends, then posts them in batches through coroutines
 * run on the owning TrackingManager. Add leads to StartCheckSend, which starts either CountDown or
 * SendLoop; SendLoop moves events from the queue into _inFlight, and Post empties _inFlight again,
 * returning the events to the queue on failure. IsSending and _waitingTimer keep a second loop or
 * count-down from starting. When the owner is disabled it must call OnRoutinesStopped, or those
 * two markers would block later sends.
 */
using System.Collections;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Services.Records;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// One queue of analytics events with its send loop and its count-down: the normal events and the
/// cross-promotion events each have one, differing only in endpoint and limit.
/// </summary>
public sealed class TrackingChannel
{
    private readonly TrackingManager _owner;
    private readonly Func<string> _endpoint;
    private readonly int _limit;
    private Queue<TrackingEvent>? _queue;
    private readonly Func<Queue<TrackingEvent>> _loadQueue;
    /// <summary>
    /// Events taken off the queue for the current post. Whoever ends the post clears this list, so
    /// Post's cleanup and OnRoutinesStopped cannot both put the same events back.
    /// </summary>
    private readonly List<TrackingEvent> _inFlight = new();
    private Coroutine? _waitingTimer;

    public TrackingChannel(TrackingManager owner, Func<string> endpoint, int limit, Func<Queue<TrackingEvent>> loadQueue)
    {
        _owner = owner;
        _endpoint = endpoint;
        _limit = limit;
        _loadQueue = loadQueue;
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
        // A limit of 0 means no limit. With 3000, the 3001st event pushes out the oldest one.
        while (_limit > 0 && Queue.Count > _limit)
            Queue.Dequeue();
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
        // Without an id the events stay queued; TrackingManager.SetVTUID forces a new check once
        // one arrives.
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
            // Twelve queued events go out as 5, 5 and 2, with a one-second pause between posts.
            // Events of a failed post are back in the queue by then, so the same loop tries them
            // again. The connection is checked once, before the loop.
            while (online && Queue.Count > 0)
            {
                while (_inFlight.Count < TrackingManager.MAX_EVENTS && Queue.Count > 0)
                    _inFlight.Add(Queue.Dequeue());
                yield return Post();
                if (Queue.Count > 0)
                    yield return new WaitForSecondsRealtime(1f);
            }
        }
        finally
        {
            IsSending = false;
        }
    }

    private IEnumerator Post()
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
            subMessages = new List<TrackingEvent>(_inFlight),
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
            // A post cut off by the routine's end (the manager gone) counts as failed: its events go back.
            if (!request.IsDone || request.IsFailed)
            {
                if (request.IsDone)
                    Logger.Error(request.ResponseCode + " - Send event Error: " + request.Error);
                foreach (var e in _inFlight)
                    Queue.Enqueue(e);
            }
            else if (request.ResponseCode == 200)
                Logger.Info("Send Event successful");
            else
                Logger.Warning("Server response with code : " + request.ResponseCode);
            _inFlight.Clear();
        }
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
