namespace Sightline.Game.Contexts;

/// <summary>The pool of listener lists shared by all bound leaves.</summary>
public static class ContextBoundValueUtils
{
    /// <summary>PERF: lists circulate between leaves and this pool, so binding during play allocates no lists.</summary>
    public static readonly List<List<IContextBindable>> bindingListPool = new();

    public static List<IContextBindable> GetBindingList()
    {
        var count = bindingListPool.Count;
        if (count == 0)
            return new List<IContextBindable>();
        var list = bindingListPool[count - 1];
        bindingListPool.RemoveAt(count - 1);
        return list;
    }

    public static void ReturnBindingList(List<IContextBindable> list)
    {
        list.Clear();
        bindingListPool.Add(list);
    }
}
