using CityCab.Engine.Gui;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private VideoOverlay? _videoOverlay;

    /// <summary>
    /// The full-window clip overlay, created on first use. It runs right after input, ahead of the
    /// UI and every other system, so that while it shows it sees the pointer first and hides it
    /// from the rest of the frame.
    /// </summary>
    public VideoOverlay videoOverlay
    {
        get
        {
            if (_videoOverlay is null)
            {
                _videoOverlay = new VideoOverlay(screen);
                // Input is always the first system; nothing else may read the pointer before the overlay.
                _systems.Insert(1, _videoOverlay);
            }
            return _videoOverlay;
        }
    }
}
