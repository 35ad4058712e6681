using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Sightline.Backend.Contracts;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Content;

/// <summary>
/// Turns the seed configuration into the current configuration file. The file is named after a hash of its
/// content, so a changed seed gets a new address and the game (which downloads only when the address changes)
/// picks it up, while an unchanged seed keeps the address the game already has.
/// </summary>
public static class ConfigPublisher
{
    public const string FILE_PREFIX = "config-";
    public const string FILE_EXTENSION = ".json";

    public static string Publish(BackendStore store, string seedPath)
    {
        var config = Read(seedPath);
        var body = JsonSerializer.Serialize(config, BackendJsonContext.Default.GameConfig);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        var name = FILE_PREFIX + hash[..16] + FILE_EXTENSION;
        store.PublishConfig(name, body);
        return name;
    }

    public static GameConfig Read(string seedPath)
    {
        string text;
        try
        {
            text = File.ReadAllText(seedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"cannot read the configuration seed '{seedPath}': {e.Message}", e);
        }
        GameConfig? config;
        try
        {
            config = JsonSerializer.Deserialize(text, BackendJsonContext.Default.GameConfig);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"the configuration seed '{seedPath}' is not valid JSON: {e.Message}", e);
        }
        var error = config is null ? "it holds no object" : config.Validate();
        if (error is not null)
            throw new InvalidOperationException($"the configuration seed '{seedPath}' is not usable: {error}");
        return config!;
    }
}
