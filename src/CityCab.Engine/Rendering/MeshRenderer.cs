using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Renderers sharing mesh and
/// material are drawn as one instanced batch; renderers on static objects
/// (<see cref="GameObject.isStatic"/>) are merged into few meshes once.
/// </summary>
public sealed class MeshRenderer : Behaviour, ITrackedComponent
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _tracked;
    private bool _trackedStatic;

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value)
            {
                return;
            }
            _mesh = value;
            TouchStatic();
        }
    }

    public Material? material
    {
        get => _material;
        set
        {
            if (_material == value)
            {
                return;
            }
            _material = value;
            TouchStatic();
        }
    }

    /// <summary>The mesh's bounds in world space (a zero box when there is no mesh).</summary>
    public Bounds bounds => _mesh is null ? default : _mesh.bounds.Transform(transform.localToWorldMatrix);

    private void TouchStatic()
    {
        if (_tracked && _trackedStatic)
        {
            Host.rendering.MarkStaticChanged();
        }
    }

    void ITrackedComponent.OnTrackedEnable(EngineHost host)
    {
        _tracked = true;
        _trackedStatic = gameObject.isStatic;
        host.rendering.Add(this, _trackedStatic);
    }

    void ITrackedComponent.OnTrackedDisable(EngineHost host)
    {
        _tracked = false;
        host.rendering.Remove(this, _trackedStatic);
    }
}
