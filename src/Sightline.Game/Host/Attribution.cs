namespace Sightline.Game.Host;

/// <summary>Stand-in for the attribution SDK: it only counts connects per API key, for the log and for tests.</summary>
public static class Attribution
{
    private static readonly List<string> _connects = new();

    public static IReadOnlyList<string> Connects => _connects;

    public static void Connect(string apiKey) => _connects.Add(apiKey ?? "");

    public static void Reset() => _connects.Clear();
}
