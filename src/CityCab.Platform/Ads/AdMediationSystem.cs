using CityCab.Engine.Hosting;

namespace CityCab.Platform.Ads;

/// <summary>The provider's slot in the frame: availability changes and callback delivery, at the frame's start.</summary>
internal sealed class AdMediationSystem(AdMediation mediation) : HostSystem
{
    protected override void BeginFrame(EngineHost host) => mediation.Deliver();
}
