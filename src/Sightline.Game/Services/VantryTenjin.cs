using Sightline.Game.Foundation;
using Sightline.Game.Host;

namespace Sightline.Game.Services;

/// <summary>Connects the attribution SDK at start-up and on every return to the foreground.</summary>
public sealed class VantryTenjin : SingletonPersistentAutoCreate<VantryTenjin>
{
    /// <summary>The attribution SDK's key, a setting of the build.</summary>
    public string apiKey = "SIGHTLINEDESKTOP0000000000000000";

    public void Init() => ConnectTenjin();

    public void ConnectTenjin() => Attribution.Connect(apiKey);

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused)
            ConnectTenjin();
    }
}
