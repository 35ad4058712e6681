namespace Sightline.Engine.UI;

/// <summary>What both widget events share: the template's handlers, run before the code listeners.</summary>
public abstract class UIEventBase
{
    private List<PersistentCall> _calls = new();

    /// <summary>The template's handlers, in order; a template writes them as "calls": [{"method": "OnClose"}].</summary>
    public List<PersistentCall> Calls
    {
        get => _calls;
        set => _calls = value ?? new List<PersistentCall>();
    }

    public void AddPersistentCall(string method, string? argument = null) => _calls.Add(new PersistentCall(method, argument));

    protected void InvokePersistent(Component owner, object? value, Type? valueType)
    {
        for (var i = 0; i < _calls.Count; i++)
            _calls[i].Invoke(owner, value, valueType);
    }

    // A failing listener is logged like any game code and doesn't stop the others.
    protected static void RunGuarded<TArg>(Action<TArg> call, TArg arg, Component owner)
    {
        try
        {
            call(arg);
        }
        catch (Exception e) when (e is not GameCodeException)
        {
            Runtime.ReportException(e, owner);
        }
    }
}
