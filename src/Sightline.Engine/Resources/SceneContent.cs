namespace Sightline.Engine;

/// <summary>The objects of a scene asset, read once; each load builds fresh copies of them.</summary>
internal sealed class SceneContent
{
    public const string Folder = "Scenes/";

    private readonly List<GameObject> _roots;

    private SceneContent(List<GameObject> roots) => _roots = roots;

    /// <summary>The content of "Scenes/" + name, or null when there is no such asset; throws on a broken one.</summary>
    public static SceneContent? Load(string name)
    {
        var path = Folder + name;
        return Resources.Cached(path, "scene", () =>
        {
            var text = Resources.LoadText(path);
            return text == null ? null : new SceneContent(TemplateReader.Read(path, text));
        });
    }

    public void Build(Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = Cloner.CloneTrees(_roots, map);
        Runtime.World.PlaceRoots(copies, scene);
    }
}
