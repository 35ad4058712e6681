namespace Sightline.Engine;

/// <summary>A template, scene or record asset that cannot be read; the message names the asset and the place.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string asset, string where, string problem, Exception? inner = null)
        : base($"Asset \"{asset}\": {(string.IsNullOrEmpty(where) ? "" : where + ": ")}{problem}", inner)
    {
        Asset = asset;
        Where = where;
    }

    public string Asset { get; }
    public string Where { get; }
}
