using Sightline.Desktop.Demo;
using Sightline.Desktop.Hosting;
using Sightline.Desktop.Audio;
using Sightline.Desktop.Options;
using Sightline.Desktop.UI;

namespace Sightline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Sightline: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        UIOverlay.Install();
        // Sound needs a device and a window loop; "--mute" leaves it out.
        if (!options.Headless && !options.Has("mute"))
            DesktopHooks.AddOutput(new AudioOutputHook(new RaylibAudioOutput()));
        var host = new DesktopHost(options);
        return host.Run(() => DemoRoom.Build(options));
    }
}
