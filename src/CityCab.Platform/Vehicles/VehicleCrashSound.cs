using CityCab.Engine.Core;

namespace CityCab.Platform.Vehicles;

/// <summary>Removes a crash sound's object once its clip has played (in unscaled time, so a pause cannot keep it forever).</summary>
internal sealed class VehicleCrashSound : Behaviour
{
    public float lifetime { get; set; } = 1f;

    protected override void Update()
    {
        lifetime -= Time.unscaledDeltaTime;
        if (lifetime <= 0f)
        {
            Destroy(gameObject);
        }
    }
}
