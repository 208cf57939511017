using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

/// <summary>
/// The root of a UI: everything below it is laid out in its space and drawn over the 3D view,
/// in hierarchy order (later siblings on top). Canvases are drawn by <see cref="sortingOrder"/>
/// (higher on top; equal orders in the order they were enabled). A canvas inside another is part
/// of the outer one; disabling it hides its part (neither drawn nor hit). The UI keeps a root
/// canvas's rectangle the size of the screen divided by <see cref="scaleFactor"/>.
/// Main thread only.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    // Per-root-canvas state kept by the UI system.
    [NonSerialized] internal bool layoutDirty = true;
    [NonSerialized] internal bool drawDirty = true;
    [NonSerialized] internal readonly List<UiDrawCommand> commands = [];
    [NonSerialized] internal readonly List<UiHitTarget> hitTargets = [];
    [NonSerialized] internal int enableOrder;

    /// <summary>Draw order among root canvases; higher draws on top and is hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
            {
                return;
            }
            _sortingOrder = value;
            if (IsAttached)
            {
                Ui.CanvasOrderChanged();
            }
        }
    }

    /// <summary>
    /// Canvas units per screen pixel inverse: one canvas unit is this many pixels. A
    /// <see cref="CanvasScaler"/> on the canvas sets it each frame; without one, set it directly.
    /// </summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            value = MathF.Max(0.0001f, value);
            if (_scaleFactor == value)
            {
                return;
            }
            _scaleFactor = value;
            layoutDirty = true;
        }
    }

    /// <summary>True when no other canvas is above this one.</summary>
    public bool isRootCanvas => IsAttached && transform is RectTransform rt && rt.rootCanvas == this;

    private protected override void OnUiEnable(EngineHost host)
    {
        host.ui.AddCanvas(this);
        base.OnUiEnable(host);
    }

    private protected override void OnUiDisable(EngineHost host)
    {
        host.ui.RemoveCanvas(this);
        base.OnUiDisable(host);
    }
}
