using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Game.Session;

/// <summary>
/// Authoring overlay of a path: a line through the positions of this object's active
/// descendants, in depth-first order, with a small wire sphere at every point after the first.
/// Drawn only while the host's overlay is on (the app's authoring mode); in a normal run it costs
/// one flag check per frame. Main thread; allocates nothing once <see cref="path"/> has grown.
/// </summary>
public sealed class DrawGizmo : Behaviour
{
    private const float PointRadius = 0.1f;

    /// <summary>The points of the drawn path, rebuilt on every draw.</summary>
    public List<Transform> path = [];

    protected override void LateUpdate()
    {
        DebugDraw overlay = Host.debugDraw;
        if (overlay.enabled)
        {
            Draw(overlay);
        }
    }

    /// <summary>Rebuilds <see cref="path"/> and records its lines and spheres into <paramref name="overlay"/>.</summary>
    public void Draw(DebugDraw overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        overlay.color = Color.white;
        path.Clear();
        Collect(transform);
        for (int i = 1; i < path.Count; i++)
        {
            overlay.DrawLine(path[i - 1].position, path[i].position);
            overlay.DrawWireSphere(path[i].position, PointRadius);
        }
    }

    private void Collect(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            // An inactive object hides its whole branch.
            if (!child.gameObject.activeSelf)
            {
                continue;
            }
            path.Add(child);
            Collect(child);
        }
    }
}
