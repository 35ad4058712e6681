using System.Runtime.InteropServices;
using Sightline.Game.Foundation;

namespace Sightline.Game.Host;

/// <summary>
/// What the platform tells about the device. A desktop has no advertising identifier to ask for, so
/// <see cref="AdvertisingIdRequest"/> is unset there; tests set it to answer like a phone would. The device
/// identifier is a random one made once per data folder, never a hardware serial.
/// </summary>
public static class PlatformIdentity
{
    public const string DEVICE_ID_KEY = "DEVICE_ID";

    /// <summary>
    /// Starts the advertising-identifier query and later calls back (identifier, tracking enabled, error text);
    /// null when the platform cannot be asked.
    /// </summary>
    public static Action<Action<string, bool, string>>? AdvertisingIdRequest { get; set; }

    public static Func<string> DeviceModel { get; set; } = () => "Desktop " + RuntimeInformation.OSArchitecture;

    public static Func<string> OsVersion { get; set; } = () => RuntimeInformation.OSDescription;

    public static Func<string> DeviceId { get; set; } = StoredDeviceId;

    private static string StoredDeviceId()
    {
        var id = OfflineData.GetString(DEVICE_ID_KEY, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            OfflineData.SetString(DEVICE_ID_KEY, id);
        }
        return id;
    }
}
