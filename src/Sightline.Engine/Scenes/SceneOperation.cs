namespace Sightline.Engine;

/// <summary>A queued scene load or unload; it advances one stage per frame end, so it never ends on the frame it was asked.</summary>
internal sealed class SceneOperation : AsyncOperation
{
    public SceneOperation(bool isLoad, string name, LoadSceneMode mode, Scene? target)
    {
        IsLoad = isLoad;
        SceneName = name;
        Mode = mode;
        Target = target;
    }

    public bool IsLoad { get; }
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public Scene? Target { get; set; }
    public int Stage { get; set; }
    public SceneContent? Content { get; set; }
}
