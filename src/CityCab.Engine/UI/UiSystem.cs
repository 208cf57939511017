using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

/// <summary>
/// The retained UI of one host. At the start of each frame it turns the pointer (mouse, or each
/// touch) into hover, press, tap, drag and wheel events for the elements under it, then hands
/// the navigation keys to the topmost shown <see cref="NavigationGroup"/>. In the
/// layout phase it lays out each root canvas whose layout was invalidated (a changed setting,
/// a new or removed element, a new screen size) and rebuilds the draw list of each canvas whose
/// drawing changed. A frame in which nothing changed runs no layout pass, rebuilds nothing and
/// allocates nothing. The window backend draws <see cref="drawCommands"/> after the 3D view and
/// before the immediate-mode GUI. Reached through <c>host.ui</c>. Main thread only.
/// </summary>
public sealed partial class UiSystem : HostSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<UiDrawCommand> _commands = [];
    private readonly UiMeshBuilder _builder = new();
    private bool _rootsDirty = true;
    private bool _combinedDirty;
    private bool _inLayout;
    private int _screenVersion = -1;
    private int _enableCounter;

    internal UiSystem(EngineHost host) => _host = host;

    /// <summary>The retained UI of <paramref name="host"/>, created on first use.</summary>
    public static UiSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<UiSystem>() ?? host.AddSystem(new UiSystem(host));
    }

    /// <summary>Bumped by every change of a rectangle's values; rectangles cache against it.</summary>
    internal int geometryVersion;

    /// <summary>Bumped by every change of parents, sibling order or canvases; canvas lookups cache against it.</summary>
    internal int hierarchyVersion;

    /// <summary>Layout passes run so far (one per root canvas whose layout was invalidated, per frame).</summary>
    public int layoutPassCount { get; private set; }

    /// <summary>Draw lists rebuilt so far (one per root canvas whose drawing changed, per frame).</summary>
    public int drawListBuildCount { get; private set; }

    /// <summary>Bumped whenever <see cref="drawCommands"/> changes.</summary>
    public int drawListVersion { get; private set; }

    /// <summary>What the UI draws this frame, back to front, canvases by sorting order. Valid until the next layout phase.</summary>
    public IReadOnlyList<UiDrawCommand> drawCommands => _commands;

    /// <summary>The enabled root canvases in drawing order (as of the last layout phase).</summary>
    public IReadOnlyList<Canvas> rootCanvases => _roots;

    internal void AddCanvas(Canvas canvas)
    {
        canvas.enableOrder = ++_enableCounter;
        canvas.layoutDirty = true;
        _canvases.Add(canvas);
        HierarchyChanged();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        HierarchyChanged();
    }

    internal void CanvasOrderChanged() => _rootsDirty = true;

    /// <summary>The parents or canvases changed somewhere: canvases relayout and roots are found again.</summary>
    internal void HierarchyChanged()
    {
        hierarchyVersion++;
        _rootsDirty = true;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].layoutDirty = true;
        }
    }

    /// <summary>Lays every canvas out again before the next drawing (after a change the UI cannot see, such as a font file replaced).</summary>
    public void InvalidateAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].layoutDirty = true;
        }
    }

    /// <summary>Asks for a layout pass of the element's canvas. Ignored while a pass is setting values.</summary>
    internal void InvalidateLayout(RectTransform element)
    {
        if (_inLayout)
        {
            return;
        }
        if (element.rootCanvas is { } canvas)
        {
            canvas.layoutDirty = true;
        }
    }

    /// <summary>Asks for a new draw list of the element's canvas. Ignored while a pass is setting values.</summary>
    internal void InvalidateDraw(RectTransform element)
    {
        if (_inLayout)
        {
            return;
        }
        if (element.rootCanvas is { } canvas)
        {
            canvas.drawDirty = true;
        }
    }

    /// <summary>Invalidates the layout of the canvas an element is in, as seen from its parent (for an element that came or went).</summary>
    internal void InvalidateLayoutAbove(RectTransform element)
    {
        if (_inLayout)
        {
            return;
        }
        if ((element.parent as RectTransform ?? element).rootCanvas is { } canvas)
        {
            canvas.layoutDirty = true;
        }
    }

    protected internal override void Layout(EngineHost host)
    {
        if (_rootsDirty)
        {
            RebuildRoots();
        }
        Screen screen = host.screen;
        bool screenChanged = screen.version != _screenVersion;
        _screenVersion = screen.version;
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas canvas = _roots[i];
            if (canvas.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler)
            {
                canvas.scaleFactor = scaler.ComputeScale(screen.width, screen.height);
            }
            if (screenChanged)
            {
                canvas.layoutDirty = true;
            }
            if (canvas.layoutDirty)
            {
                RunLayout(canvas, screen);
                layoutPassCount++;
                canvas.layoutDirty = false;
                canvas.drawDirty = true;
            }
            if (canvas.drawDirty)
            {
                BuildDrawList(canvas, screen.height);
                drawListBuildCount++;
                canvas.drawDirty = false;
                _combinedDirty = true;
            }
        }
        if (_combinedDirty)
        {
            _combinedDirty = false;
            _commands.Clear();
            for (int i = 0; i < _roots.Count; i++)
            {
                _commands.AddRange(_roots[i].commands);
            }
            drawListVersion++;
        }
    }

    private void RebuildRoots()
    {
        _rootsDirty = false;
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.isRootCanvas)
            {
                _roots.Add(c);
            }
        }
        _roots.Sort(CanvasOrder.instance);
        _combinedDirty = true;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder instance = new();

        public int Compare(Canvas? x, Canvas? y) =>
            x!.sortingOrder != y!.sortingOrder ? x.sortingOrder.CompareTo(y.sortingOrder) : x.enableOrder.CompareTo(y.enableOrder);
    }

    protected internal override void Shutdown(EngineHost host)
    {
        _canvases.Clear();
        _roots.Clear();
        _commands.Clear();
        _groups.Clear();
        _selected = null;
        _selectedGroup = null;
    }

    /// <summary>
    /// Maps a screen point (pixels, origin top left) into an element's local space (y up, the
    /// space of its <see cref="RectTransform.rect"/>). False when the element is collapsed.
    /// </summary>
    public bool ScreenPointToLocalPointInRectangle(RectTransform rect, System.Numerics.Vector2 screenPoint, out System.Numerics.Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ScreenAffine toLocal = ScreenAffine.FromWorld(rect.localToWorldMatrix, _host.screen.height).Inverse();
        localPoint = toLocal.Apply(screenPoint);
        return !float.IsNaN(localPoint.X);
    }

    /// <summary>True when the screen point lies inside the element's rectangle.</summary>
    public bool RectangleContainsScreenPoint(RectTransform rect, System.Numerics.Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out System.Numerics.Vector2 local) && rect.rect.Contains(local);

    private static bool IsLive(Component c) => c.enabledInFrame && !c.destroyed;
}
