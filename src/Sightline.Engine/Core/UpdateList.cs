namespace Sightline.Engine;

/// <summary>
/// The behaviours one hook runs on each frame, in the order they were enabled.
/// PERF: removal leaves a hole (null) and records it; one compaction per frame closes the holes, so enabling and
/// disabling during a pass is safe and nothing allocates once the list has grown.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Behaviour?> _items = new(256);
    private readonly bool _late;
    private int _holes;

    public UpdateList(bool late) => _late = late;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0)
            return;
        SetSlot(b, _items.Count);
        _items.Add(b);
    }

    /// <summary>Makes room for <paramref name="extra"/> more behaviours, so enabling them in play grows nothing.</summary>
    public void Reserve(int extra) => _items.EnsureCapacity(_items.Count + extra);

    public void Remove(Behaviour b)
    {
        var slot = Slot(b);
        if (slot < 0)
            return;
        _items[slot] = null;
        SetSlot(b, -1);
        _holes++;
    }

    public void Run()
    {
        var items = _items;
        var count = items.Count; // ones added during the pass run from the next frame
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (b == null)
                continue;
            try
            {
                if (_late)
                    b.InvokeLateUpdate();
                else
                    b.InvokeUpdate();
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, b);
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b == null)
                continue;
            SetSlot(b, write);
            _items[write++] = b;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        foreach (var b in _items)
        {
            if (b != null)
                SetSlot(b, -1);
        }
        _items.Clear();
        _holes = 0;
    }

    private int Slot(Behaviour b) => _late ? b.LateUpdateSlot : b.UpdateSlot;

    private void SetSlot(Behaviour b, int slot)
    {
        if (_late)
            b.LateUpdateSlot = slot;
        else
            b.UpdateSlot = slot;
    }
}
