using Sightline.Desktop.Audio;

namespace Sightline.Desktop.Hosting;

/// <summary>Runs the sound output in the frame loop: opened with the window, brought up to date after each step.</summary>
public sealed class AudioOutputHook(RaylibAudioOutput output) : IFrameOutput
{
    public void Start() => output.Start();

    public void AfterStep(float dt) => output.Update();

    public void Stop() => output.Dispose();
}
