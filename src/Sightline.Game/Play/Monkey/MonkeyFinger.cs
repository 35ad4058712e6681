using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;

namespace Sightline.Game.Play.Monkey;

/// <summary>
/// The monkey's finger: plays a gesture over as many frames as it takes, through the engine's pointer input, so
/// the game sees exactly what a player's mouse or finger sends.
/// </summary>
public sealed class MonkeyFinger
{
    private MonkeyGesture _gesture;
    private int _step;
    private float _held;
    private bool _busy;

    public bool IsBusy => _busy;

    public void Begin(MonkeyGesture gesture)
    {
        if (_busy)
            throw new InvalidOperationException("The finger is still playing its last gesture.");
        _gesture = gesture;
        _step = 0;
        _held = 0f;
        _busy = true;
        Step();
    }

    /// <summary>Once a frame, before the frame's input is routed.</summary>
    public void Step()
    {
        if (!_busy)
            return;
        var g = _gesture;
        var id = PointerInput.MouseId;
        switch (g.Kind)
        {
            case MonkeyGestureKind.InstantTap:
                PointerInput.Press(id, g.At);
                PointerInput.Release(id, g.At);
                _busy = false;
                break;
            case MonkeyGestureKind.Tap:
                if (_step++ == 0)
                    PointerInput.Press(id, g.At);
                else
                    Lift(g.At);
                break;
            case MonkeyGestureKind.DoubleTap:
                // down, up, a pause of two frames, down, up
                switch (_step++)
                {
                    case 0: PointerInput.Press(id, g.At); break;
                    case 1: PointerInput.Release(id, g.At); break;
                    case 4: PointerInput.Press(id, g.At); break;
                    case 5: Lift(g.At); break;
                }
                break;
            case MonkeyGestureKind.LongPress:
                if (_step++ == 0)
                    PointerInput.Press(id, g.At);
                else if ((_held += Time.UnscaledDeltaTime) >= g.HoldSeconds)
                    Lift(g.At);
                break;
            case MonkeyGestureKind.Drag:
                if (_step == 0)
                    PointerInput.Press(id, g.At);
                _held += Time.UnscaledDeltaTime;
                var t = Math.Clamp(_held / MathF.Max(g.HoldSeconds, 1e-3f), 0f, 1f);
                var at = Vector2.Lerp(g.At, g.To, t);
                if (_step++ > 0)
                    PointerInput.Move(id, at);
                if (t >= 1f)
                    Lift(g.To);
                break;
        }
    }

    private void Lift(Vector2 at)
    {
        PointerInput.Release(PointerInput.MouseId, at);
        _busy = false;
    }
}
