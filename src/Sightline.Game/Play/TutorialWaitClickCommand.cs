using System.Numerics;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Play;

/// <summary>
/// Waits for a tap on a ground point, which the hand points at. A tap counts when it is near the hand on the
/// screen, or, failing that, near the point on the ground.
/// </summary>
public sealed class TutorialWaitClickCommand : TutorialWaitCommand
{
    public const float CLICK_LIMIT = 500.0f;
    public const float CLICK_GROUND_LIMIT = 1.0f;

    /// <summary>The ground point: x and plane y (world z).</summary>
    public readonly Vector2 targetPosition;

    public TutorialWaitClickCommand(Tutorial tutorial, Vector2 targetPosition) : base(tutorial) => this.targetPosition = targetPosition;

    // Where the hand points: the spot, or the nearest point well inside the screen when the spot lies beyond it
    // (the camera leans toward it, but a small window may still not show it). A tap there counts.
    private Vector2 TargetScreenPoint()
    {
        var spot = tutorial.GroundToScreenPoint(new Vector3(targetPosition.X, 0f, targetPosition.Y));
        var w = Sightline.Engine.Rendering.Camera.ScreenWidth;
        var h = Sightline.Engine.Rendering.Camera.ScreenHeight;
        var margin = MathF.Min(w, h) * EDGE_MARGIN;
        return new Vector2(Math.Clamp(spot.X, margin, MathF.Max(margin, w - margin)), Math.Clamp(spot.Y, margin, MathF.Max(margin, h - margin)));
    }

    /// <summary>How far inside the screen's edges the hand keeps, as a share of the screen's shorter side.</summary>
    public const float EDGE_MARGIN = 0.15f;

    /// <summary>The hint shown with the hand.</summary>
    public const string HINT = "TUTORIAL_MOVE";

    public override void Begin()
    {
        base.Begin();
        tutorial.ShowHand(TargetScreenPoint(), HINT);
    }

    public override void End()
    {
        base.End();
        tutorial.HideHand();
    }

    public override bool Update(float dt)
    {
        // The camera may have moved since the last frame.
        var screen = TargetScreenPoint();
        tutorial.SetHandPosition(screen);
        if (!tutorial.GetTouch(out var touch))
            return false;
        var hit = Vector2.Distance(touch, screen) < CLICK_LIMIT;
        if (!hit)
        {
            var ground = tutorial.ScreenToGroundPoint(touch);
            hit = Vector2.Distance(new Vector2(ground.X, ground.Z), targetPosition) < CLICK_GROUND_LIMIT;
        }
        if (hit)
            ScreenSounds.Select();
        return hit;
    }
}
