namespace Sightline.Desktop.Hosting;

/// <summary>
/// Where other parts of the desktop shell plug into the frame loop: interface drawing after the 3D pass and
/// outputs such as sound after each step. Register before <see cref="DesktopHost.Run"/>.
/// </summary>
public static class DesktopHooks
{
    private static readonly List<IOverlayRenderer> OverlayList = new();
    private static readonly List<IFrameOutput> OutputList = new();

    public static IReadOnlyList<IOverlayRenderer> Overlays => OverlayList;
    public static IReadOnlyList<IFrameOutput> Outputs => OutputList;

    public static void AddOverlay(IOverlayRenderer overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (OverlayList.Contains(overlay))
            return;
        OverlayList.Add(overlay);
        OverlayList.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveOverlay(IOverlayRenderer overlay) => OverlayList.Remove(overlay);

    public static void AddOutput(IFrameOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!OutputList.Contains(output))
            OutputList.Add(output);
    }

    public static void RemoveOutput(IFrameOutput output) => OutputList.Remove(output);
}
