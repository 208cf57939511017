using CityCab.Engine.Core;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Points the traffic spawner on its object at the placed taxi (the spawner itself follows the
/// graphics quality's traffic share). The spawner's object is switched on by placement, once the
/// taxi exists; enabling comes first so the first cars already gather round the taxi. Main thread;
/// a frame costs a read and a compare.
/// </summary>
public sealed class TrafficFollower : Behaviour
{
    public TrafficSpawner? spawner;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (spawner is null)
        {
            return;
        }
        if (spawner.target is null || !EngineObject.IsAlive(spawner.target))
        {
            spawner.target = Session.PlayArea.instance?.PlayerObj;
        }
    }
}
