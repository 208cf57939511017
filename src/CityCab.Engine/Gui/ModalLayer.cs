using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;

namespace CityCab.Engine.Gui;

/// <summary>
/// The one modal layer of a host: while a view is up it takes the pointer and the keys from the
/// rest of the frame, and it draws last, over the 3D scene, the UI and the rest of the immediate
/// GUI. It knows nothing of what it shows; an <see cref="IModalView"/> does that.
/// </summary>
/// <remarks>
/// <para>Frame: the layer runs right after input, before the UI and every game hook. While a view
/// is up it first hands the view the frame's input (<see cref="IModalView.HandleInput"/>), then
/// hides the pointer and touches, and masks keys, mouse buttons and pad buttons, for the rest of
/// the frame: the UI and game code see nothing pressed, and the key that closes the view does not
/// also reach the game. Sticks and axes are left alone. This also holds in the frame the view
/// closed. At the frame's end the true pointer state comes back, so the next feed computes its
/// edges from what the device really did. On the first frame a view is up, whatever was pressed
/// underneath (an on-screen pedal held by a finger) is let go without a tap.</para>
/// <para>Drawing: at the end of every GUI pass while a view is up, its <see cref="IModalView.OnGUI"/>
/// records into the immediate GUI, marked to draw after everything else.</para>
/// <para>Main thread only; allocates nothing per frame.</para>
/// </remarks>
public sealed class ModalLayer : HostSystem
{
    private static readonly Vector2 _offScreen = new(-100_000f, -100_000f);

    private readonly EngineHost _host;
    private readonly List<Touch> _hiddenTouches = [];
    private bool _hiding;
    private bool _tookPointer;
    private Vector2 _hiddenPosition;
    private bool _hiddenHeld;

    private ModalLayer(EngineHost host) => _host = host;

    /// <summary>The modal layer of <paramref name="host"/>, created on first use in its place right after input.</summary>
    public static ModalLayer For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<ModalLayer>() is { } layer)
        {
            return layer;
        }
        layer = new ModalLayer(host);
        // Nothing else may read the pointer before the layer has had it.
        host.InsertSystemAfterInput(layer);
        host.gui.modalLayer = layer;
        return layer;
    }

    /// <summary>The view that is up, or null.</summary>
    public IModalView? view { get; private set; }

    /// <summary>True while a view is up.</summary>
    public bool isUp => view is not null;

    /// <summary>
    /// Puts <paramref name="modal"/> up. It draws from this frame's GUI pass on and takes input from
    /// the next frame's start. Fails when another view is up: one owner at a time.
    /// </summary>
    public void Open(IModalView modal)
    {
        ArgumentNullException.ThrowIfNull(modal);
        if (view is not null)
        {
            throw new InvalidOperationException(ReferenceEquals(view, modal) ? "this view is already up" : "another modal view is up");
        }
        view = modal;
        _tookPointer = false;
    }

    /// <summary>Takes <paramref name="modal"/> down; nothing happens when it is not the view that is up.</summary>
    public void Close(IModalView modal)
    {
        if (ReferenceEquals(view, modal))
        {
            view = null;
        }
    }

    protected internal override void BeginFrame(EngineHost host)
    {
        if (view is not { } current)
        {
            return;
        }
        try
        {
            current.HandleInput(host);
        }
        catch (Exception e) when (host.Swallow(e, null, "modal input"))
        {
        }
        // Also in the frame it closed: the tap or key that closed it belongs to the layer.
        HidePointer(host.input);
    }

    protected internal override void EndFrame(EngineHost host)
    {
        if (_hiding)
        {
            _hiding = false;
            host.input.RestorePointer(_hiddenPosition, _hiddenHeld, _hiddenTouches);
            host.input.MaskSwitches(false);
            _hiddenTouches.Clear();
        }
    }

    /// <summary>Called by the GUI at the end of its pass, while a view is up.</summary>
    internal void DrawContent(ImmediateGui gui)
    {
        if (view is not { } current)
        {
            return;
        }
        try
        {
            current.OnGUI(gui);
        }
        catch (Exception e) when (_host.Swallow(e, null, "modal OnGUI"))
        {
        }
    }

    private void HidePointer(InputState input)
    {
        if (!_hiding)
        {
            _hiding = true;
            _hiddenPosition = input.pointerPosition;
            _hiddenHeld = input.pointerHeld;
            _hiddenTouches.Clear();
            IReadOnlyList<Touch> touches = input.touches;
            for (int i = 0; i < touches.Count; i++)
            {
                _hiddenTouches.Add(touches[i]);
            }
        }
        input.HidePointer(_offScreen, letGo: !_tookPointer);
        input.MaskSwitches(true);
        _tookPointer = true;
    }
}
