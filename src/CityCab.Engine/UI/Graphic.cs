using CityCab.Engine.Rendering;

namespace CityCab.Engine.UI;

/// <summary>
/// Base of what the UI draws: a colour, an optional material, and whether the element catches
/// the pointer (<see cref="raycastTarget"/>). A disabled graphic, or one on an inactive object,
/// is neither drawn nor hit. Changing a setting redraws the canvas (no layout pass unless the
/// subclass says so). Main thread only.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private Material? _material;
    private bool _raycastTarget = true;
    [NonSerialized] private Color _tint = Color.white;

    /// <summary>The element's colour; multiplies its texture.</summary>
    public Color color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A material whose colour multiplies the element's; null for none.</summary>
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
            SetVerticesDirty();
        }
    }

    /// <summary>True when the element catches the pointer (and so blocks what is under it).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value)
            {
                return;
            }
            _raycastTarget = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The tint a button or other control lays over the colour for its state (white: none).</summary>
    public Color stateTint => _tint;

    /// <summary>Sets the state tint (normal, hovered, pressed, disabled), redrawing when it changes.</summary>
    public void SetStateTint(Color tint)
    {
        if (_tint == tint)
        {
            return;
        }
        _tint = tint;
        SetVerticesDirty();
    }

    /// <summary>The canvas this graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? canvas => IsAttached && transform is RectTransform rt ? rt.rootCanvas : null;

    /// <summary>The colour the element is drawn with before its state tint: its colour times its material's.</summary>
    protected Color drawColor => _material is null ? _color : _color * _material.color;

    /// <summary>
    /// Adds what the element draws, in its local space, to its canvas's draw list. Called when
    /// the canvas's draw list is rebuilt (after a change), not every frame.
    /// </summary>
    protected internal abstract void OnPopulate(UiMeshBuilder builder);
}
