/*
 * Gives the physics tests a small world to build and step, and a recorder for what happens in it.
 * PhysicsFixture owns a headless host and disposes it; its builders create objects in that host,
 * with Zone and Body both going through Box. ContactLog sits on an object under test, turns the
 * physics callbacks into text in the order they arrive, and can run a test's own code from inside
 * a callback.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Physics;

/// <summary>A headless host stepped at exactly one physics step per frame, with builders for bodies and scenery.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        host = TestHosts.Create();
        // Equal to the physics step, so Step(60) is one simulated second. A test may change it
        // afterwards: at 1/240 one physics step spans four frames.
        host.frameTime = 1f / 60f;
    }

    public HeadlessHost host { get; }

    public PhysicsSystem physics => host.physics;

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>A static box (no rigid body) with its top at y = 0 unless placed elsewhere.</summary>
    public BoxCollider Ground(float size = 40f, string tag = "Road")
    {
        GameObject g = host.CreateGameObject("ground");
        g.tag = tag;
        // Half the height of 1 below zero, which puts the top face at y = 0.
        g.transform.position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>
    /// The position is in world space even with a parent, as it is set after parenting. The size
    /// reaches box colliders only; another collider type keeps its default dimensions.
    /// </summary>
    public T Box<T>(string name, Vector3 position, Vector3 size, string tag = GameObject.Untagged, Transform? parent = null) where T : Collider, new()
    {
        GameObject g = host.CreateGameObject(name, parent);
        g.tag = tag;
        g.transform.position = position;
        var c = g.AddComponent<T>();
        if (c is BoxCollider box)
        {
            box.size = size;
        }
        return c;
    }

    /// <summary>A static trigger box.</summary>
    public BoxCollider Zone(string name, Vector3 position, Vector3 size, string tag = GameObject.Untagged)
    {
        BoxCollider zone = Box<BoxCollider>(name, position, size, tag);
        zone.isTrigger = true;
        return zone;
    }

    /// <summary>A rigid body with a box collider on the same object.</summary>
    public Rigidbody Body(string name, Vector3 position, Vector3 size, bool kinematic = false, string tag = GameObject.Untagged, float mass = 1f)
    {
        BoxCollider box = Box<BoxCollider>(name, position, size, tag);
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Records every physics callback its object receives, as "kind:other-object-name".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> events = [];
    public readonly List<ContactPoint> contacts = [];
    /// <summary>
    /// Gets one entry per collision while contacts gets one per point, so equal indexes need not
    /// belong to the same hit.
    /// </summary>
    public readonly List<Vector3> relativeVelocities = [];
    public Action<string, Collider>? onEvent;

    protected override void OnTriggerEnter(Collider other) => Record("enter", other);

    protected override void OnTriggerStay(Collider other) => Record("stay", other);

    protected override void OnTriggerExit(Collider other) => Record("exit", other);

    protected override void OnCollisionEnter(Collision collision)
    {
        for (int i = 0; i < collision.contactCount; i++)
        {
            contacts.Add(collision.GetContact(i));
        }
        // Contacts and velocity are stored before Record, so an onEvent handler can already read
        // them.
        relativeVelocities.Add(collision.relativeVelocity);
        Record("hit", collision.collider);
    }

    private void Record(string kind, Collider other)
    {
        events.Add($"{kind}:{other.gameObject.name}");
        // Runs after the event is logged, so the entry stands whatever the handler destroys or
        // disables.
        onEvent?.Invoke(kind, other);
    }

    /// <summary>The recorded kinds, with runs of the same event collapsed to "kind xN".</summary>
    public List<string> Runs()
    {
        var runs = new List<string>();
        int i = 0;
        while (i < events.Count)
        {
            // Scans from i to the first differing entry: enter:a, stay:a, stay:a becomes
            // "enter:a", "stay:a x2". Since j always passes i, the outer loop moves on; an empty
            // log gives an empty list.
            int j = i;
            while (j < events.Count && events[j] == events[i])
            {
                j++;
            }
            runs.Add(j - i == 1 ? events[i] : $"{events[i]} x{j - i}");
            i = j;
        }
        return runs;
    }
}
