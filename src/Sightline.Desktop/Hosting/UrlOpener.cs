using System.Diagnostics;
using Debug = Sightline.Engine.Debug;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Opens web links in the user's browser. Only http and https links are handed on, as one argument and without
/// a shell, so a link from outside can never become a command.
/// </summary>
public static class UrlOpener
{
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            Debug.Log($"OpenURL (not a web link, not opened): {url}");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"OpenURL failed for {url}: {e.Message}");
        }
    }
}
