using Vantry;

namespace Sightline.Game.Foundation;

/// <summary>Device vibration. A desktop has no motor to drive, so a request is only noted in debug logs.</summary>
public static class HapticFeedback
{
    public static void Generate(UIFeedbackType type)
    {
        Logger.Info("Haptic feedback: " + type, "[Haptics]");
    }
}
