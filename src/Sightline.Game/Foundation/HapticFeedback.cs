using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>
/// Device vibration. A desktop has no motor to drive, so requests are counted by kind and the first of each kind
/// is noted in debug logs.
/// </summary>
public static class HapticFeedback
{
    // PERF: every hit in a fight asks for feedback; a log line per request would be built and written each time.
    private static readonly string[] Messages = Enum.GetValues<UIFeedbackType>().Select(t => "Haptic feedback: " + t).ToArray();
    private static readonly int[] Counts = new int[Messages.Length];

    public static void Generate(UIFeedbackType type)
    {
        var i = (int)type;
        if (i < 0 || i >= Messages.Length)
        {
            Logger.Info("Haptic feedback: unknown", "[Haptics]");
            return;
        }
        if (Counts[i]++ == 0)
            Logger.Info(Messages[i], "[Haptics]");
    }

    /// <summary>How many requests of a kind were made in this run.</summary>
    public static int Count(UIFeedbackType type) => (int)type >= 0 && (int)type < Counts.Length ? Counts[(int)type] : 0;
}
