using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Content.Guidance;

/// <summary>
/// Shows how far a hold of the recovery key or button has gone: <see cref="fill"/> fills from the
/// left while it is held and hides when it is let go. Reads the app's <see cref="TaxiRecovery"/>
/// (found once). Main thread; a frame costs a read and, while held, a fill change.
/// </summary>
public sealed class RecoveryHoldDisplay : Behaviour
{
    private TaxiRecovery? _recovery;

    /// <summary>The filled image that shows the progress.</summary>
    public Image? fill;

    /// <summary>The recovery to follow; null finds the app's.</summary>
    public TaxiRecovery? recovery
    {
        get => _recovery is not null && EngineObject.IsAlive(_recovery) ? _recovery : null;
        set => _recovery = value;
    }

    // After the frame's Update, so the fill shows this frame's hold and not the last one's.
    protected override void LateUpdate()
    {
        if (fill is null)
        {
            return;
        }
        TaxiRecovery? r = recovery ?? (_recovery = Host.FindObjectOfType<TaxiRecovery>());
        float progress = r?.holdProgress ?? 0f;
        fill.enabled = progress > 0f;
        fill.fillAmount = progress;
    }
}
