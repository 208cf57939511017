using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

/// <summary>Reaches a host's retained UI as <c>host.ui</c>.</summary>
public static class UiHostExtensions
{
    extension(EngineHost host)
    {
        /// <summary>The retained UI: canvases, layout, pointer events and the UI draw list. Created on first use. Same as <see cref="UiSystem.For"/>.</summary>
        public UiSystem ui => UiSystem.For(host);
    }
}
