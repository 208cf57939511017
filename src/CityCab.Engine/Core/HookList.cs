namespace CityCab.Engine.Core;

/// <summary>
/// The components that receive one per-frame hook, in the order they were enabled. Removal
/// leaves a hole that <see cref="Compact"/> closes after the phase, so a list can change
/// while it is walked; additions during a walk are visited in the same walk.
/// Allocates only when it grows.
/// </summary>
internal sealed class HookList(int slot)
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int count { get; private set; }

    public Component? this[int index] => _items[index];

    /// <summary>The backing array; valid up to <see cref="count"/>, re-read it after anything that may add.</summary>
    public Component?[] items => _items;

    public void Add(Component component)
    {
        if (component.hookSlots[slot] >= 0)
        {
            return;
        }
        if (count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[count] = component;
        component.hookSlots[slot] = count;
        count++;
    }

    public void Remove(Component component)
    {
        int index = component.hookSlots[slot];
        if (index < 0)
        {
            return;
        }
        _items[index] = null;
        component.hookSlots[slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals. Call only when no walk is in progress.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Component? item = _items[read];
            if (item is null)
            {
                continue;
            }
            _items[write] = item;
            item.hookSlots[slot] = write;
            write++;
        }
        Array.Clear(_items, write, count - write);
        count = write;
        _holes = 0;
    }
}
