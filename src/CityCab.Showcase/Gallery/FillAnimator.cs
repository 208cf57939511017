using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Showcase.Gallery;

/// <summary>Moves a filled image's amount back and forth, like a loading bar that never finishes.</summary>
public sealed class FillAnimator : Behaviour
{
    public Image? image;
    public float period = 3f;

    protected override void Update()
    {
        if (image is not null)
        {
            float phase = Time.time % period / period;
            image.fillAmount = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        }
    }
}
