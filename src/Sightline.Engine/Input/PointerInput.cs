using System.Numerics;

namespace Sightline.Engine.Input;

/// <summary>
/// Where the host feeds pointers in: the mouse as id −1, touches as 0..n, positions in screen pixels with y up
/// from the lower-left corner of the window. Events wait for the next frame and are routed at its start, before
/// any Update, in the order they came; <see cref="Flush"/> routes them at once.
/// </summary>
public static class PointerInput
{
    public const int MouseId = -1;

    public static void Press(int pointerId, Vector2 position) => EventSystem.Enqueue(new PointerAction(PointerActionKind.Press, pointerId, position));

    public static void Move(int pointerId, Vector2 position) => EventSystem.Enqueue(new PointerAction(PointerActionKind.Move, pointerId, position));

    public static void Release(int pointerId, Vector2 position) => EventSystem.Enqueue(new PointerAction(PointerActionKind.Release, pointerId, position));

    /// <summary>The pointer went away without a release (window lost focus): up and end-drag, but no click.</summary>
    public static void Cancel(int pointerId) => EventSystem.Enqueue(new PointerAction(PointerActionKind.Cancel, pointerId, default));

    /// <summary>Routes every waiting event now.</summary>
    public static void Flush() => EventSystem.Process();
}
