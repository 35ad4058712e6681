namespace Sightline.Engine;

/// <summary>
/// Paths between objects of one template or scene file: "Child/Leaf" goes down from an object, ".." up, "."
/// stays, and a leading "/" starts from the file's top-level objects ("/Door/Panel").
/// </summary>
internal static class ObjectPath
{
    public static GameObject? Resolve(GameObject from, IReadOnlyList<GameObject> roots, string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        GameObject? current = from;
        var start = 0;
        if (path.StartsWith('/'))
        {
            if (segments.Length == 0)
                return null;
            current = null;
            foreach (var r in roots)
            {
                if (r.Name == segments[0])
                {
                    current = r;
                    break;
                }
            }
            start = 1;
        }
        for (var i = start; i < segments.Length && current != null; i++)
        {
            var s = segments[i];
            if (s == ".")
                continue;
            if (s == "..")
            {
                current = current.Transform.Parent?.GameObject;
                continue;
            }
            current = current.Transform.Find(s)?.GameObject;
        }
        return current;
    }
}
