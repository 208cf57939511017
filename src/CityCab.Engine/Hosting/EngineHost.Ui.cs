using CityCab.Engine.UI;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private UiSystem? _ui;

    /// <summary>The retained UI: canvases, layout, pointer events and the UI draw list. Created on first use.</summary>
    public UiSystem ui => _ui ??= AddSystem(new UiSystem(this));
}
