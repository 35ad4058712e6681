using System.Numerics;

namespace Sightline.Desktop.Hosting;

/// <summary>One press or release of the left button as the window reported it, with the cursor where it was then (window pixels, y down).</summary>
public readonly record struct MouseButtonEvent(bool Pressed, Vector2 WindowPosition);
