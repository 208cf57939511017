using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;

namespace CityCab.Game.Content.Menu;

/// <summary>
/// A taxi template's looks without its workings: the same hierarchy of named parts with the same
/// poses, meshes and materials, and none of the body, colliders, vehicle or rules. The garage's
/// turntable and the loading pictures show these. Build time only; allocates.
/// </summary>
public static class TaxiShowModel
{
    /// <summary>Copies what <paramref name="template"/> draws into a new active object under <paramref name="parent"/>.</summary>
    public static GameObject Copy(Scene scene, GameObject template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(template);
        GameObject copy = scene.CreateGameObject(template.name, parent);
        CopyParts(scene, template.transform, copy.transform);
        return copy;
    }

    private static void CopyParts(Scene scene, Transform from, Transform to)
    {
        for (int i = 0; i < from.childCount; i++)
        {
            Transform child = from.GetChild(i);
            if (!HasRenderer(child))
            {
                continue;
            }
            GameObject part = scene.CreateGameObject(child.gameObject.name, to);
            part.transform.localPosition = child.localPosition;
            part.transform.localRotation = child.localRotation;
            part.transform.localScale = child.localScale;
            if (child.gameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                var drawn = part.AddComponent<MeshRenderer>();
                drawn.mesh = renderer.mesh;
                drawn.material = renderer.material;
            }
            CopyParts(scene, child, part.transform);
        }
    }

    private static bool HasRenderer(Transform node)
    {
        if (node.gameObject.GetComponent<MeshRenderer>() is not null)
        {
            return true;
        }
        for (int i = 0; i < node.childCount; i++)
        {
            if (HasRenderer(node.GetChild(i)))
            {
                return true;
            }
        }
        return false;
    }
}
