/*
 * Checks how a host copies a component together with the GameObject tree it sits in. The test
 * builds an inactive taxi with a door and a wheel below it, then fills fields of several kinds:
 * references inside the tree, references outside it, a material, lists, an array and a plain
 * serializable object. It instantiates the taxi, activates the copy and compares the two field by
 * field. Taxi counts its own Awake calls, so the order of deactivating, adding and activating
 * decides the expected numbers.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Behavior;

public sealed class InstantiateTests
{
    [Serializable]
    public sealed class Stats
    {
        public int speed;
        public List<string> notes = [];
    }

    private sealed class Taxi : Behaviour
    {
        public Transform? door;
        public Taxi? self;
        public GameObject? outside;
        public Material? paint;
        public List<Transform> markers = [];
        public Transform[] wheels = [];
        public Stats stats = new();
        public int awakeCount;
        public bool doorWasSetInAwake;
        protected override void Awake()
        {
            awakeCount++;
            // On the copy, true here proves that references were filled in before Awake ran.
            doorWasSetInAwake = door is not null;
        }
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_ones_stay()
    {
        using HeadlessHost host = TestHosts.Create();
        GameObject outside = host.CreateGameObject("road");
        GameObject template = host.CreateGameObject("TaxiTemplate");
        // Must come before AddComponent: on an active object Awake would run at once and the zero
        // counts below would fail.
        template.SetActive(false);
        GameObject door = host.CreateGameObject("Door", template.transform);
        door.transform.localPosition = new Vector3(1, 0, 0);
        GameObject wheel = host.CreateGameObject("Wheel", template.transform);
        var taxi = template.AddComponent<Taxi>();
        taxi.door = door.transform;
        taxi.self = taxi;
        taxi.outside = outside;
        taxi.paint = new Material(Color.yellow);
        taxi.markers.Add(door.transform);
        // One element lies inside the template and one outside, so the array has to be resolved
        // element by element.
        taxi.wheels = [wheel.transform, outside.transform];
        taxi.stats.speed = 7;
        taxi.stats.notes.Add("fast");
        Assert.Equal(0, taxi.awakeCount);

        Taxi copy = host.Instantiate(taxi, new Vector3(10, 0, 0), Quaternion.Identity, null);
        copy.gameObject.SetActive(true);

        Assert.NotSame(taxi, copy);
        Assert.Equal("TaxiTemplate (Clone)", copy.gameObject.name);
        Assert.Same(copy.transform.Find("Door"), copy.door);
        Assert.Same(copy, copy.self);
        Assert.Same(outside, copy.outside);
        Assert.Same(taxi.paint, copy.paint);
        Assert.Same(copy.door, copy.markers[0]);
        Assert.NotSame(taxi.markers, copy.markers);
        Assert.Same(copy.transform.Find("Wheel"), copy.wheels[0]);
        Assert.Same(outside.transform, copy.wheels[1]);
        Assert.NotSame(taxi.stats, copy.stats);
        Assert.Equal(7, copy.stats.speed);
        copy.stats.notes.Add("copied");
        // The original still holds one note after the copy gained a second, so the list nested in
        // stats is not shared.
        Assert.Single(taxi.stats.notes);
        // The copy's root is at x = 10 and the door keeps its local x = 1, which gives 11.
        Assert.Equal(new Vector3(11, 0, 0), copy.door!.position);
        Assert.True(copy.doorWasSetInAwake);
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(0, taxi.awakeCount);
        Assert.False(template.activeSelf);
    }
}
