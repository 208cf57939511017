using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

/// <summary>
/// Base of the UI components. It lives on an object whose transform is a
/// <see cref="RectTransform"/> (create such objects with <see cref="UiObject.Create"/>), and it
/// tells the UI when it starts or stops taking part (active and enabled), whatever the subclass
/// does in its own OnEnable and OnDisable. Main thread only.
/// </summary>
public abstract class UIBehaviour : Behaviour, ITrackedComponent
{
    /// <summary>The element's rectangle transform. Throws <see cref="InvalidCastException"/> on an object with a plain transform.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The host's UI system.</summary>
    protected UiSystem Ui => Host.ui;

    /// <summary>Marks the layout of this element's canvas for a new pass (before the next drawing).</summary>
    protected void SetLayoutDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            Host.ui.InvalidateLayout(rt);
        }
    }

    /// <summary>Marks what this element's canvas draws as changed, without a layout pass.</summary>
    protected void SetVerticesDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            Host.ui.InvalidateDraw(rt);
        }
    }

    /// <summary>Called when the component starts taking part in the UI (before its OnEnable).</summary>
    private protected virtual void OnUiEnable(EngineHost host) => SetLayoutDirty();

    /// <summary>Called when the component stops taking part in the UI (before its OnDisable).</summary>
    private protected virtual void OnUiDisable(EngineHost host) => SetLayoutDirty();

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => OnUiEnable(host);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => OnUiDisable(host);
}
