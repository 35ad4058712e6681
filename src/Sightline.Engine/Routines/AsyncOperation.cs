namespace Sightline.Engine;

/// <summary>Work that ends on a later frame (scene loads and unloads). Yield it to wait for its end.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Why the operation failed, or null when it did not.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once at the end; a handler added after the end is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    protected internal void SetProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    protected internal void Complete(string? error = null)
    {
        if (IsDone)
            return;
        Error = error;
        IsDone = true;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        if (handlers == null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)h)(this);
            }
            catch (Exception e) when (e is not GameCodeException)
            {
                Runtime.ReportException(e, null);
            }
        }
    }
}
