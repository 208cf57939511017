/*
 * Drives an autopilot taxi and two traffic cars along one straight road with a signal at its
 * junction. The rig's setup callback adds the signal and the spawner, then the test places the
 * cars, gives the taxi a destination and steps the simulation, first at red and then at green. A
 * contact counter on the taxi runs through both phases and is never reset, so the final zero
 * covers the whole run.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Platform.Tests.Vehicles;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Platform.Tests.Traffic;

/// <summary>
/// The autopilot's taxi queued between traffic cars at a red light: it waits in the queue without
/// backing into the car behind, the car behind stops short of it, and all go on at green.
/// </summary>
public sealed class TaxiInQueueTests
{
    [Fact]
    public void A_taxi_queued_at_red_between_traffic_cars_touches_neither_and_goes_on_at_green()
    {
        // The road runs along +Z: the approach from -60 to 40, the link through the junction from
        // 40 to 52, and the lane beyond up to 260.
        var graph = new LaneGraph();
        int junction = graph.AddJunction(new Vector3(0, 0, 46f), 6f);
        Lane approach = graph.AddLane(new Vector3(0, 0, -60f), new Vector3(0, 0, 40f), junction);
        Lane through = graph.AddLane(approach.end, new Vector3(0, 0, 52f), junction, insideJunction: true);
        Lane beyond = graph.AddLane(through.end, new Vector3(0, 0, 260f));
        graph.Connect(approach, through);
        graph.Connect(through, beyond);

        TrafficSignal signal = null!;
        TrafficSpawner spawner = null!;
        var rig = new VehicleRig(scene =>
        {
            signal = scene.CreateGameObject("Signal").AddComponent<TrafficSignal>();
            // Each light lasts far longer than the 28 simulated seconds, so only the SetLight
            // calls change the signal.
            signal.lights.Add(new SignalLight { color = SignalColor.Green, duration = 1000f });
            signal.lights.Add(new SignalLight { color = SignalColor.Red, duration = 1000f });
            approach.signal = signal;
            spawner = scene.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.graph = graph;
            // With zero density the spawner adds no cars of its own; the two placed by SpawnAt are
            // the whole traffic.
            spawner.density = 0f;
        });
        using (rig.host)
        {
            signal.SetLight(SignalColor.Red);
            // Distances run from the lane's start at z = -60, so 94 is z = 34, 6 m short of the
            // lane's end, and 30 is z = -30.
            TrafficCar ahead = spawner.SpawnAt(approach, 94f);
            TrafficCar behind = spawner.SpawnAt(approach, 30f);
            var pilot = rig.car.gameObject.AddComponent<VehicleAutopilot>();
            pilot.graph = graph;
            pilot.traffic = spawner;
            pilot.SetDestination(new Vector3(0, 0, 200f), 3f);

            int contacts = 0;
            rig.car.gameObject.AddComponent<ContactCounter>().onContact = () => contacts++;
            // Long enough for the taxi's "waited too long behind a car" rule to have fired twice.
            rig.host.StepSeconds(16f);
            Assert.Equal(0, contacts);
            Assert.True(rig.car.transform.up.Y > 0.95f, "the taxi should stand upright");
            Vector3 taxi = rig.car.transform.position;
            // Gaps are measured between positions, not bumpers. With the car ahead at z = 34, the
            // taxi would have to stand between z = 20 and z = 29.6.
            Assert.True(ahead.transform.position.Z - taxi.Z > 4.4f && ahead.transform.position.Z - taxi.Z < 14f, $"taxi at z {taxi.Z}, car ahead at {ahead.transform.position.Z}");
            Assert.True(taxi.Z - behind.transform.position.Z > 4.4f, $"taxi at z {taxi.Z}, car behind at {behind.transform.position.Z}");
            Assert.Equal(0f, behind.speed);

            signal.SetLight(SignalColor.Green);
            rig.host.StepSeconds(12f);
            Assert.Equal(0, contacts);
            // The junction link ends at z = 52, so beyond 60 the taxi has cleared it.
            Assert.True(rig.car.transform.position.Z > 60f, $"taxi at z {rig.car.transform.position.Z} after green");
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public Action? onContact;

        protected override void OnCollisionEnter(Collision collision)
        {
            // The tag may sit on the collider's own object or on the body it belongs to, so both
            // are checked; touching anything else, such as the road, is not counted.
            if (collision.collider.CompareTag(TrafficCar.Tag) || collision.rigidbody is { } body && body.CompareTag(TrafficCar.Tag))
            {
                onContact?.Invoke();
            }
        }
    }
}
