using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Platform.MiniMap;

/// <summary>
/// A top-down map of the city around a <see cref="target"/> (the taxi): an orthographic camera
/// above the target draws into a render texture, which a panel in the HUD's top-right corner
/// shows. Icons of the active <see cref="MiniMapIconItem"/>s sit on the panel at their objects'
/// places, and a route line runs from the target along the waypoints of <see cref="SetRoute"/>;
/// an arrow above the target points along it.
/// <para>
/// Set the fields after adding the component; the camera, texture and panel are made at Start
/// (a scene may hand in its own <see cref="panel"/>). The map follows in LateUpdate, after the
/// target has moved. Main thread only; steady frames allocate nothing (a new icon or a longer
/// route costs one UI object each, once).
/// </para>
/// </summary>
public sealed class MiniMap : Behaviour
{
    private const int MaxRouteSegments = 256;

    /// <summary>What the map follows; null leaves the camera where it is.</summary>
    public Transform? target;

    /// <summary>Height of the camera above the target, in world units.</summary>
    public float height = 150f;

    /// <summary>Half the height of the mapped area, in world units (the zoom).</summary>
    public float viewSize = 60f;

    /// <summary>Turn the map with the target's heading, so that up on the panel is ahead.</summary>
    public bool rotateWithTarget;

    /// <summary>Side of the render texture, in pixels.</summary>
    public int textureSize = 256;

    /// <summary>Side of the panel made at Start when none is given, in canvas units.</summary>
    public float panelSize = 220f;

    /// <summary>The ground colour behind the city.</summary>
    public Color background = new(0.18f, 0.22f, 0.20f);

    /// <summary>The route line's colour and thickness in panel units.</summary>
    public Color routeColor = new(0.2f, 0.75f, 1f);
    public float routeWidth = 5f;

    /// <summary>A waypoint nearer than this to the target counts as passed.</summary>
    public float waypointReach = 6f;

    /// <summary>
    /// A waypoint also counts as passed once the target has gone by it along the road: beyond it on
    /// the way to the next one and at most this far from that leg (a taxi in the far lane, or one
    /// that cut the corner, never came within <see cref="waypointReach"/> of it).
    /// </summary>
    public float legWidth = 12f;

    /// <summary>Show the arrow above the target while there is a route.</summary>
    public bool showArrow = true;

    /// <summary>The panel that shows the map; made at Start when null.</summary>
    public RawImage? panel;

    private readonly List<Vector3> _route = [];
    private readonly List<Image> _markers = [];
    private readonly List<Image> _segments = [];
    private int _nextWaypoint;
    private RectTransform? _iconLayer;
    private RectTransform? _routeLayer;

    /// <summary>The camera that draws the map (after Start).</summary>
    public Camera? mapCamera { get; private set; }

    /// <summary>The picture of the map (after Start).</summary>
    public RenderTexture? renderTexture { get; private set; }

    /// <summary>The arrow above the target (after Start, when <see cref="showArrow"/>).</summary>
    public RouteArrow? arrow { get; private set; }

    /// <summary>The waypoints of the current route, passed ones included.</summary>
    public IReadOnlyList<Vector3> route => _route;

    /// <summary>Index in <see cref="route"/> of the first waypoint not yet passed; equal to its count when done.</summary>
    public int nextWaypoint => _nextWaypoint;

    /// <summary>
    /// The position rule: a viewport point (x and y from 0 to 1; z ignored) on a panel of
    /// <paramref name="panelSize"/> gives (w·x − w/2, h·y − h/2, 0), in the panel's coordinates
    /// with the origin at its centre and y up.
    /// </summary>
    public static Vector3 ViewportToPanel(Vector3 viewport, Vector2 panelSize)
    {
        float w = panelSize.X, h = panelSize.Y;
        return new Vector3(w * viewport.X - w * 0.5f, h * viewport.Y - h * 0.5f, 0f);
    }

    /// <summary>Where a world point appears in the map camera's viewport (0..1 across the map; z is the depth below the camera).</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        if (mapCamera is null)
        {
            return new Vector3(0.5f, 0.5f, 0f);
        }
        Vector3 local = mapCamera.transform.InverseTransformPoint(world);
        float aspect = mapCamera.Aspect(textureSize, textureSize);
        return new Vector3(0.5f + local.X / (2f * viewSize * aspect), 0.5f + local.Y / (2f * viewSize), local.Z);
    }

    /// <summary>Where a world point appears on the panel, by the position rule.</summary>
    public Vector3 WorldToPanel(Vector3 world) => ViewportToPanel(WorldToViewport(world), PanelSize());

    /// <summary>
    /// Replaces the route with a copy of <paramref name="waypoints"/> (from near the target to the
    /// goal). Allocates only when the route is longer than any before.
    /// </summary>
    public void SetRoute(IReadOnlyList<Vector3> waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _route.Clear();
        for (int i = 0; i < waypoints.Count && i < MaxRouteSegments; i++)
        {
            _route.Add(waypoints[i]);
        }
        _nextWaypoint = 0;
    }

    /// <summary>Removes the route; the line and the arrow disappear.</summary>
    public void ClearRoute()
    {
        _route.Clear();
        _nextWaypoint = 0;
    }

    /// <summary>The waypoint the target should head for, or null without a route (or at its end).</summary>
    public Vector3? NextWaypoint() => _nextWaypoint < _route.Count ? _route[_nextWaypoint] : null;

    /// <summary>
    /// How far the route still runs from the target: straight to the next waypoint, then along the
    /// waypoints after it. Null without a route, at its end, or without a live target. Allocates nothing.
    /// </summary>
    public float? RemainingRouteLength()
    {
        if (_nextWaypoint >= _route.Count || target is null || !EngineObject.IsAlive(target))
        {
            return null;
        }
        float length = Vector3.Distance(target.position, _route[_nextWaypoint]);
        for (int i = _nextWaypoint + 1; i < _route.Count; i++)
        {
            length += Vector3.Distance(_route[i - 1], _route[i]);
        }
        return length;
    }

    /// <summary>The first active icon item (of a kind, when given), or null. See <see cref="MiniMapIconItem.FindActive"/>.</summary>
    public MiniMapIconItem? FindActiveIconItem(MiniMapIconKind? ofKind = null) => MiniMapIconItem.FindActive(Host, ofKind);

    protected override void Start()
    {
        renderTexture = new RenderTexture(textureSize, textureSize, "MiniMap");
        GameObject cameraObject = Host.CreateGameObject("MiniMap Camera");
        mapCamera = cameraObject.AddComponent<Camera>();
        mapCamera.orthographic = true;
        mapCamera.orthographicSize = viewSize;
        mapCamera.nearClipPlane = 1f;
        mapCamera.farClipPlane = height * 2f + 100f;
        mapCamera.backgroundColor = background;
        mapCamera.targetTexture = renderTexture;
        // Drawn before the window's cameras in any case; a low depth keeps it first among maps too.
        mapCamera.depth = -10f;

        panel ??= MakePanel();
        panel.texture = renderTexture;
        panel.gameObject.AddComponent<RectMask2D>();
        _routeLayer = Layer("Route", panel.rectTransform);
        _iconLayer = Layer("Icons", panel.rectTransform);

        if (showArrow)
        {
            GameObject arrowObject = Host.CreateGameObject("Route Arrow");
            arrow = arrowObject.AddComponent<RouteArrow>();
            arrow.map = this;
        }
        Follow();
    }

    protected override void LateUpdate()
    {
        AdvanceRoute();
        Follow();
        PlaceIcons();
        PlaceRoute();
    }

    protected override void OnDestroy()
    {
        if (mapCamera is not null)
        {
            Host.Destroy(mapCamera.gameObject);
        }
        if (arrow is not null)
        {
            Host.Destroy(arrow.gameObject);
        }
    }

    private void Follow()
    {
        if (mapCamera is null)
        {
            return;
        }
        mapCamera.orthographicSize = viewSize;
        if (target is null || !EngineObject.IsAlive(target))
        {
            return;
        }
        float yaw = rotateWithTarget ? Yaw(target.forward) : 0f;
        mapCamera.transform.SetPositionAndRotation(target.position + new Vector3(0f, height, 0f), EulerAngles.ToQuaternion(90f, yaw, 0f));
    }

    private void AdvanceRoute()
    {
        if (target is null || !EngineObject.IsAlive(target))
        {
            return;
        }
        Vector3 at = target.position;
        float reach = waypointReach * waypointReach;
        while (_nextWaypoint < _route.Count
            && (Flat(_route[_nextWaypoint] - at).LengthSquared() < reach || GoneBy(_nextWaypoint, at)))
        {
            _nextWaypoint++;
        }
    }

    // True when waypoint i lies no more than the reach ahead of the target, and the target is past it
    // on its leg to waypoint i + 1 and near that leg: the arrow would otherwise point back at a
    // waypoint the taxi has left behind.
    private bool GoneBy(int i, Vector3 at)
    {
        if (i + 1 >= _route.Count || target is null)
        {
            return false;
        }
        Vector3 heading = Flat(target.forward);
        if (heading.LengthSquared() > 1e-6f && Vector3.Dot(Flat(_route[i] - at), Vector3.Normalize(heading)) > waypointReach)
        {
            return false;
        }
        Vector3 leg = Flat(_route[i + 1] - _route[i]);
        float length = leg.LengthSquared();
        if (length < 1e-6f)
        {
            return true;
        }
        float along = Vector3.Dot(Flat(at - _route[i]), leg) / length;
        if (along <= 0f)
        {
            return false;
        }
        Vector3 nearest = Flat(_route[i]) + (leg * MathF.Min(along, 1f));
        return (Flat(at) - nearest).LengthSquared() < legWidth * legWidth;
    }

    private void PlaceIcons()
    {
        if (_iconLayer is null)
        {
            return;
        }
        Vector2 size = PanelSize();
        List<MiniMapIconItem> items = MiniMapIcons.For(Host).items;
        float mapYaw = mapCamera is null ? 0f : Yaw(mapCamera.transform.up);
        int used = 0;
        for (int i = 0; i < items.Count; i++)
        {
            MiniMapIconItem item = items[i];
            Vector3 p = WorldToPanel(item.transform.position);
            // A square turned 45 degrees reaches half its diagonal from the centre.
            float half = item.size * 0.71f;
            float limitX = size.X * 0.5f - half, limitY = size.Y * 0.5f - half;
            bool inside = MathF.Abs(p.X) <= limitX && MathF.Abs(p.Y) <= limitY;
            if (!inside && !item.clampToEdge)
            {
                continue;
            }
            if (!inside)
            {
                // Slide along the line from the centre until the icon touches the edge.
                float scale = MathF.Min(limitX / MathF.Max(MathF.Abs(p.X), 1e-3f), limitY / MathF.Max(MathF.Abs(p.Y), 1e-3f));
                p *= scale;
            }
            Image marker = Marker(used++);
            marker.enabled = true;
            marker.color = item.color;
            bool arrowShape = item.shape == MiniMapIconShape.Arrow;
            marker.sprite = arrowShape ? MiniMapSprites.arrow : null;
            RectTransform rt = marker.rectTransform;
            rt.anchoredPosition = new Vector2(p.X, p.Y);
            rt.sizeDelta = new Vector2(item.size, item.size);
            // Headings turn clockwise seen from above; on the panel that is a negative turn about z.
            float turn = item.rotateWithObject || arrowShape ? mapYaw - Yaw(item.transform.forward) : 45f;
            rt.localRotation = EulerAngles.ToQuaternion(0f, 0f, turn);
        }
        for (int i = used; i < _markers.Count; i++)
        {
            _markers[i].enabled = false;
        }
    }

    private void PlaceRoute()
    {
        if (_routeLayer is null)
        {
            return;
        }
        int used = 0;
        if (target is not null && EngineObject.IsAlive(target) && _nextWaypoint < _route.Count)
        {
            Vector3 from = WorldToPanel(target.position);
            for (int i = _nextWaypoint; i < _route.Count; i++)
            {
                Vector3 to = WorldToPanel(_route[i]);
                Vector2 d = new(to.X - from.X, to.Y - from.Y);
                float length = d.Length();
                if (length > 0.5f)
                {
                    Image segment = Segment(used++);
                    segment.enabled = true;
                    segment.color = routeColor;
                    RectTransform rt = segment.rectTransform;
                    rt.anchoredPosition = new Vector2((from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f);
                    // Overlap the joints by the line's width so bends show no gaps.
                    rt.sizeDelta = new Vector2(length + routeWidth, routeWidth);
                    rt.localRotation = EulerAngles.ToQuaternion(0f, 0f, MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
                }
                from = to;
            }
        }
        for (int i = used; i < _segments.Count; i++)
        {
            _segments[i].enabled = false;
        }
    }

    private Vector2 PanelSize()
    {
        if (panel is null)
        {
            return new Vector2(panelSize, panelSize);
        }
        Rect r = panel.rectTransform.rect;
        return new Vector2(r.width, r.height);
    }

    private Image Marker(int index)
    {
        while (_markers.Count <= index)
        {
            _markers.Add(NewQuad("Icon", _iconLayer!));
        }
        return _markers[index];
    }

    private Image Segment(int index)
    {
        while (_segments.Count <= index)
        {
            _segments.Add(NewQuad("Segment", _routeLayer!));
        }
        return _segments[index];
    }

    private Image NewQuad(string label, RectTransform parent)
    {
        Image image = UiObject.Create<Image>(Host, label, parent);
        image.raycastTarget = false;
        RectTransform rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        return image;
    }

    private RectTransform Layer(string label, RectTransform parent)
    {
        RectTransform layer = UiObject.Create(Host, label, parent);
        layer.StretchToParent();
        return layer;
    }

    private RawImage MakePanel()
    {
        Canvas canvas = UiObject.Create<Canvas>(Host, "MiniMap Canvas");
        canvas.sortingOrder = 10;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;

        // A frame a little larger than the map, in the top-right corner.
        const float margin = 16f, border = 4f;
        Image frame = UiObject.Create<Image>(Host, "MiniMap Frame", canvas.rectTransform);
        frame.color = new Color(0.08f, 0.09f, 0.11f, 0.9f);
        frame.raycastTarget = false;
        RectTransform f = frame.rectTransform;
        f.anchorMin = f.anchorMax = f.pivot = new Vector2(1f, 1f);
        f.anchoredPosition = new Vector2(-margin, -margin);
        f.sizeDelta = new Vector2(panelSize + 2f * border, panelSize + 2f * border);

        RawImage map = UiObject.Create<RawImage>(Host, "MiniMap", f);
        map.raycastTarget = false;
        RectTransform m = map.rectTransform;
        m.anchorMin = m.anchorMax = m.pivot = new Vector2(0.5f, 0.5f);
        m.sizeDelta = new Vector2(panelSize, panelSize);
        return map;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Compass heading of a direction, degrees clockwise from +Z seen from above.</summary>
    internal static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}
