/*
 * Names the curves TweenClip.Evaluate maps clamped progress through.
 */
namespace Sightline.Engine.UI;

/// <summary>
/// BackOut overshoots its target: t 0.5 gives about 1.09.
/// </summary>
public enum TweenEase { Linear, EaseIn, EaseOut, EaseInOut, BackOut }
