/*
 * Carries one queued pointer event by value until EventSystem.Process dispatches it.
 */
using System.Numerics;

namespace Sightline.Engine.Input;

internal enum PointerActionKind { Press, Move, Release, Cancel }

internal readonly record struct PointerAction(PointerActionKind Kind, int PointerId, Vector2 Position);
