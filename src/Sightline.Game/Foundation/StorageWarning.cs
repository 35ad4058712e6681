using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>
/// Tells the player, once per run, that the data folder refuses writes (a full disk, a read-only folder): a
/// notice on screen and an error in the log. What couldn't be written is kept and written again later by its
/// owner; this only speaks.
/// </summary>
public static class StorageWarning
{
    public const string TAG = "[Storage]";
    public const string NOTICE = "Your progress can't be saved right now: the disk is full or the data folder is read-only. It is kept and saved as soon as the disk allows.";

    private static int _warned;

    /// <summary>True once the warning has been given in this run.</summary>
    public static bool HasWarned => Volatile.Read(ref _warned) != 0;

    /// <summary>Reports a write that the disk refused; only the first report of the run warns.</summary>
    public static void Report(string what, Exception problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (Interlocked.Exchange(ref _warned, 1) != 0)
        {
            Logger.Info(what + ": " + problem.Message, TAG);
            return;
        }
        Logger.Error(what + ": " + problem.Message.TrimEnd('.') + ". It is kept and written again later.", TAG);
        VantrySDK.ShowToast(NOTICE);
    }

    /// <summary>Whether an I/O failure is the disk refusing (full, read-only, no permission) rather than a bug.</summary>
    public static bool IsStorageFault(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>Forgets the warning, as a new run would (tests).</summary>
    public static void Reset() => Volatile.Write(ref _warned, 0);
}
