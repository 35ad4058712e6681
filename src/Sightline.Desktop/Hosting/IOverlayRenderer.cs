namespace Sightline.Desktop.Hosting;

/// <summary>Draws over the scene each frame (the interface), inside the frame's drawing, in screen pixels.</summary>
public interface IOverlayRenderer
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }

    void Draw(int screenWidth, int screenHeight);
}
