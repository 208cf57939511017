using CityCab.Engine.Rendering;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private QualitySettings? _quality;

    /// <summary>The graphics quality level and the settings it stands for. Created on first use.</summary>
    public QualitySettings quality => _quality ??= new QualitySettings();
}
