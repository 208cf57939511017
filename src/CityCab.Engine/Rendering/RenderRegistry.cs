namespace CityCab.Engine.Rendering;

/// <summary>
/// What a host draws: its enabled renderers (moving and static), cameras and lights, kept up to
/// date by the lifecycle driver. The backend reads it each frame. Main thread only.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _dynamic = [];
    private readonly List<MeshRenderer> _static = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];

    /// <summary>Renderers of moving objects.</summary>
    public IReadOnlyList<MeshRenderer> dynamicRenderers => _dynamic;

    /// <summary>Renderers of static objects.</summary>
    public IReadOnlyList<MeshRenderer> staticRenderers => _static;

    /// <summary>Incremented whenever the static set or a static renderer's mesh or material changes.</summary>
    public int staticVersion { get; private set; }

    public IReadOnlyList<Camera> cameras => _cameras;

    public IReadOnlyList<Light> lights => _lights;

    /// <summary>The ambient light of the scene.</summary>
    public Color ambient { get; set; } = new(0.35f, 0.38f, 0.45f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? mainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The lighting of the frame: the first enabled light, or a default sun.</summary>
    public LightSetup CurrentLight()
    {
        if (_lights.Count == 0)
        {
            LightSetup fallback = LightSetup.Default;
            fallback.ambient = ambient;
            return fallback;
        }
        return _lights[0].ToLightSetup(ambient);
    }

    internal void Add(MeshRenderer renderer, bool isStatic)
    {
        if (isStatic)
        {
            _static.Add(renderer);
            staticVersion++;
        }
        else
        {
            _dynamic.Add(renderer);
        }
    }

    internal void Remove(MeshRenderer renderer, bool isStatic)
    {
        if (isStatic)
        {
            _static.Remove(renderer);
            staticVersion++;
        }
        else
        {
            _dynamic.Remove(renderer);
        }
    }

    internal void MarkStaticChanged() => staticVersion++;

    internal void Add(Camera camera)
    {
        _cameras.Add(camera);
        // Keep draw order by depth; insertion sort keeps equal depths in enable order.
        for (int i = _cameras.Count - 1; i > 0 && _cameras[i - 1].depth > _cameras[i].depth; i--)
        {
            (_cameras[i - 1], _cameras[i]) = (_cameras[i], _cameras[i - 1]);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);
}
