using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityCab.Engine.Physics;

/// <summary>Collects tree query results into a reusable buffer, growing it when full (no allocation once grown).</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public IDynamicTreeProxy[] items;
    public int count;

    public void Add(in IDynamicTreeProxy item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = item;
    }
}
