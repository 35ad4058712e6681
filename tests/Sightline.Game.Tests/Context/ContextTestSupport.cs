using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.Contexts;

/// <summary>Starts every test on an empty data tree and records the error lines written meanwhile.</summary>
public abstract class ContextTestBase : IDisposable
{
    protected readonly List<string> Errors = new();

    protected ContextTestBase()
    {
        Context.Reset();
        Context.Init();
        Debug.LogWritten += OnLog;
    }

    protected static ContextMap Root => Context.Root;

    private void OnLog(LogType type, string text, object? _)
    {
        if (type == LogType.Error)
            Errors.Add(text);
    }

    public virtual void Dispose()
    {
        Debug.LogWritten -= OnLog;
        Context.Reset();
    }
}

/// <summary>Runs a piece of code under another regional setting and restores the old one.</summary>
public static class CultureScope
{
    public static void Run(string culture, Action action)
    {
        var (oldCulture, oldUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = oldCulture;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}

/// <summary>A listener that counts its calls and can run a piece of code on each update.</summary>
public sealed class RecordingBindable : IContextBindable
{
    public int Updates;
    public int Rebuilds;
    public Action? OnUpdate;
    public Action? OnRebuild;

    public void UpdateBind()
    {
        Updates++;
        OnUpdate?.Invoke();
    }

    public void RecreateBinds()
    {
        Rebuilds++;
        OnRebuild?.Invoke();
    }
}
