using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.UI;

/// <summary>
/// Makes the buttons under this element reachable from the keyboard and gamepad: put it on a
/// panel's root. Of the groups shown, only the topmost (the one drawn last: the higher canvas
/// sorting order, then the later in the hierarchy) takes the navigation keys; with none shown the
/// keys are left to the game. The arrow keys, the D-pad and the left stick move the selection to
/// the nearest shown, interactable button in that direction (by the buttons' centres on screen);
/// Tab and Shift+Tab step through them in hierarchy order; Enter, keypad Enter and the pad's
/// South button press the selected one (<see cref="Button.Press"/>, just as a tap).
/// <para>
/// The first navigation key used on a group only shows the selection, on <see cref="firstSelected"/>
/// or, when that cannot be used, the group's first available button. The selected button shows its
/// highlighted colour and a frame of <see cref="outlineColor"/> around it. While the keys are in use,
/// a group that comes on top (a message over an offer) or is uncovered shows its selection at once.
/// Using the mouse or a finger hides the selection until the next navigation key, and so does a
/// moment with no group shown. A group that is hidden and shown again starts over at its first
/// button. Main thread only.
/// </para>
/// </summary>
public sealed class NavigationGroup : UIBehaviour
{
    private Color _outlineColor = Color.white;
    private float _outlineWidth = 3f;
    private float _outlinePadding = 4f;

    /// <summary>The last button selected in this group while it showed; kept while the mouse hides the selection.</summary>
    [NonSerialized] internal Button? remembered;

    /// <summary>The button the selection starts on; null (or one that is hidden or not interactable) starts on the first available.</summary>
    public Button? firstSelected { get; set; }

    /// <summary>The colour of the frame drawn round the selected button.</summary>
    public Color outlineColor
    {
        get => _outlineColor;
        set
        {
            if (_outlineColor == value)
            {
                return;
            }
            _outlineColor = value;
            SetVerticesDirty();
        }
    }

    /// <summary>How thick the frame is, in units of the group's canvas; 0 draws none.</summary>
    public float outlineWidth
    {
        get => _outlineWidth;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_outlineWidth == value)
            {
                return;
            }
            _outlineWidth = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The gap between the button's edge and the frame, in units of the group's canvas (negative lays it over the button).</summary>
    public float outlinePadding
    {
        get => _outlinePadding;
        set
        {
            value = float.IsFinite(value) ? value : 0f;
            if (_outlinePadding == value)
            {
                return;
            }
            _outlinePadding = value;
            SetVerticesDirty();
        }
    }

    private protected override void OnUiEnable(EngineHost host)
    {
        base.OnUiEnable(host);
        host.ui.AddNavigationGroup(this);
    }

    private protected override void OnUiDisable(EngineHost host)
    {
        remembered = null;
        host.ui.RemoveNavigationGroup(this);
        base.OnUiDisable(host);
    }
}
