using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>Device vibration. A desktop has no motor to drive, so a request is only noted in debug logs.</summary>
public static class HapticFeedback
{
    // PERF: one message per kind made once; every hit in a fight asks for feedback, so nothing is built per call.
    private static readonly string[] Messages = Enum.GetValues<UIFeedbackType>().Select(t => "Haptic feedback: " + t).ToArray();

    public static void Generate(UIFeedbackType type)
    {
        var i = (int)type;
        Logger.Info(i >= 0 && i < Messages.Length ? Messages[i] : "Haptic feedback: unknown", "[Haptics]");
    }
}
