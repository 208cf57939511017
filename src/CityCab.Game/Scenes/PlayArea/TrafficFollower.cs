using CityCab.Engine.Core;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Points the traffic spawner on its object at the placed taxi and makes the taxi an obstacle the
/// traffic gives way to (the spawner itself follows the graphics quality's traffic share). The
/// spawner's object is switched on by placement, once the taxi exists; enabling comes first so the
/// first cars already gather round the taxi. Main thread; a frame costs a read and a compare.
/// </summary>
public sealed class TrafficFollower : Behaviour
{
    public TrafficSpawner? spawner;

    private TrafficObstacle? _taxi;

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
        Transform? target = spawner.target;
        if (target is not null && EngineObject.IsAlive(target) && _taxi?.transform != target)
        {
            if (_taxi is not null)
            {
                spawner.obstacles.Remove(_taxi);
            }
            _taxi = TrafficObstacle.Of(target.gameObject);
            spawner.obstacles.Add(_taxi);
        }
    }
}
