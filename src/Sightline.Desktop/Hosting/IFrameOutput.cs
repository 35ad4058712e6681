namespace Sightline.Desktop.Hosting;

/// <summary>A per-frame output that is not drawing (sound): started once the window is up, run after each step.</summary>
public interface IFrameOutput
{
    void Start();

    void AfterStep(float dt);

    void Stop();
}
