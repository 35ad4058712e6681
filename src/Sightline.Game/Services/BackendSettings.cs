using System.Text;
using Sightline.Game.App;
using Vantry;

namespace Sightline.Game.Services;

/// <summary>
/// Where the backend is and the token it wants. The address comes from "--backend URL", else the settings file,
/// else the local default; the token from the environment variable SIGHTLINE_BACKEND_TOKEN, else the settings
/// file, else the local server's development token. The settings file is "backend.ini" in the data folder with
/// lines "url = ..." and "token = ...". Neither is built into the game's settings asset, and the token is never
/// logged.
/// </summary>
public sealed class BackendSettings
{
    public const string DEFAULT_URL = "http://127.0.0.1:5080/";
    public const string DEFAULT_TOKEN = "sightline-dev-token";
    public const string TOKEN_VARIABLE = "SIGHTLINE_BACKEND_TOKEN";
    public const string URL_OPTION = "--backend";
    public const string SETTINGS_FILE = "backend.ini";
    private const int MAX_SETTINGS_BYTES = 4096;

    public const string FIXED_STEP_OPTION = "--fixed-dt";

    public string Url { get; private init; } = DEFAULT_URL;

    /// <summary>
    /// Whether the game goes online. A fixed-step run (tests, the bot, screenshots) stays offline unless an
    /// address was given: waiting for replies in real time would make its frames depend on the network.
    /// </summary>
    public bool Enabled { get; private init; } = true;
    public string Token { get; private init; } = DEFAULT_TOKEN;

    /// <summary>The settings of this process: its command line, its environment and the data folder's file.</summary>
    public static BackendSettings Current() =>
        Read(Environment.GetCommandLineArgs(), Environment.GetEnvironmentVariable(TOKEN_VARIABLE), Path.Combine(Utils.PersistentDataPath, SETTINGS_FILE));

    public static BackendSettings Read(IReadOnlyList<string> args, string? tokenVariable, string? settingsFile)
    {
        var file = ReadFile(settingsFile);
        var url = OptionValue(args) ?? file.GetValueOrDefault("url");
        var token = !string.IsNullOrEmpty(tokenVariable) ? tokenVariable : file.GetValueOrDefault("token");
        var normalized = NormalizeUrl(url);
        var fixedStep = args.Any(a => a == FIXED_STEP_OPTION || a.StartsWith(FIXED_STEP_OPTION + "=", StringComparison.Ordinal));
        return new BackendSettings
        {
            Url = normalized ?? DEFAULT_URL,
            Enabled = normalized != null || !fixedStep,
            Token = string.IsNullOrEmpty(token) ? DEFAULT_TOKEN : token,
        };
    }

    /// <summary>Points the build settings at this backend.</summary>
    public void ApplyTo(GameInfo gameInfo)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        gameInfo.apiURL = Convert.ToBase64String(Encoding.UTF8.GetBytes(Url));
        gameInfo.vantryToken = Token;
    }

    /// <summary>An absolute http(s) address ending in "/", or null (logged) for anything else.</summary>
    public static string? NormalizeUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return null;
        url = url.Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            Logger.Warning("The backend address is not an http(s) address and is ignored: " + url);
            return null;
        }
        return url.EndsWith('/') ? url : url + "/";
    }

    private static string? OptionValue(IReadOnlyList<string> args)
    {
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == URL_OPTION && i + 1 < args.Count)
                value = args[++i];
            else if (args[i].StartsWith(URL_OPTION + "=", StringComparison.Ordinal))
                value = args[i][(URL_OPTION.Length + 1)..];
        }
        return value;
    }

    private static Dictionary<string, string> ReadFile(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (path == null || !File.Exists(path))
            return values;
        try
        {
            if (new FileInfo(path).Length > MAX_SETTINGS_BYTES)
            {
                Logger.Warning("The backend settings file is too big and is ignored: " + path);
                return values;
            }
            foreach (var line in File.ReadAllLines(path))
            {
                var text = line.Trim();
                if (text.Length == 0 || text[0] is '#' or ';')
                    continue;
                var eq = text.IndexOf('=');
                if (eq > 0)
                    values[text[..eq].Trim()] = text[(eq + 1)..].Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(e.Message, "[Exception Catched]");
        }
        return values;
    }
}
