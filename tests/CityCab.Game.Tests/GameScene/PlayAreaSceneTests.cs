/*
 * Checks the built scene's wiring first, then plays it. The early tests read the controller's
 * fields and the taxi, passenger and drop place templates, which stay inactive until used; the
 * later ones call Place and then park the taxi, press keys or print road messages, stepping the
 * host to see the result. Time moves only when a test steps it, so durations are exact counts of
 * frames or seconds. The helpers at the end set the taxi down at rest, forward key taps and reach
 * the lane graph.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Engine.UI;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Passengers;
using CityCab.Game.Content.Taxis;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The game scene built headless: its fields, its templates and what the rules find in it, before and after placement.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class PlayAreaSceneTests
{
    // Filled by placement, not by the scene.
    private static readonly string[] _placed = [nameof(PlayArea.PlayerScrpt), nameof(PlayArea.PlayerObj), nameof(PlayArea.CharacterObj)];

    /// <summary>
    /// Walks the controller's public instance fields by reflection, so a newly added field is
    /// covered without editing the test. One that only placement can fill has to be listed in
    /// _placed, or it is reported as missing.
    /// </summary>
    [Fact]
    public void Every_scene_field_of_the_controller_is_assigned_and_placement_fills_the_rest()
    {
        using var world = new PlayAreaWorld();
        PlayArea pa = world.controller;
        var missing = new List<string>();
        foreach (FieldInfo field in typeof(PlayArea).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(pa);
            // A list counts as empty when it has no entries or when any entry is null: three taxis
            // with the second slot null would be reported, though the array itself is assigned.
            bool empty = value is null || (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e is null)));
            if (empty && !_placed.Contains(field.Name) && field.FieldType != typeof(float) && field.FieldType != typeof(bool))
            {
                missing.Add(field.Name);
            }
        }
        Assert.Empty(missing);
        Assert.Equal(3, pa.Taxi.Length);
        Assert.Equal(3, pa.Msg.Length);
        Assert.Equal(3, pa.Quality.Length);
        Assert.Equal(CityRoads.dropPosition, pa.DropPos[0]);
        // Traffic waits for placement, which both activates the spawner and gives it the taxi as
        // its target, as checked below.
        Assert.False(pa.TrafficSpawner!.activeSelf);
        Assert.Equal(PlayArea.ForwardPivot, pa.GearImg!.rectTransform.pivot);

        world.Place();
        Assert.NotNull(pa.PlayerScrpt);
        Assert.NotNull(pa.PlayerObj);
        Assert.NotNull(pa.CharacterObj);
        Assert.True(pa.TrafficSpawner.activeSelf);
        Assert.Same(pa.PlayerObj, pa.TrafficSpawner.GetComponent<TrafficSpawner>()!.target);
    }

    [Fact]
    public void Taxi_templates_carry_what_the_rules_need_and_differ_in_handling()
    {
        using var world = new PlayAreaWorld();
        GameObject[] taxis = world.controller.Taxi;
        // Templates and stats are paired by index in the loop, so equal counts come first: a
        // surplus on either side would otherwise go unchecked or overrun the list.
        Assert.Equal(TaxiTemplates.stats.Count, taxis.Length);
        for (int i = 0; i < taxis.Length; i++)
        {
            GameObject t = taxis[i];
            Assert.False(t.activeSelf);
            Assert.Equal("Player", t.tag);
            Assert.NotNull(t.GetComponent<Collider>());
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.NotNull(t.GetComponent<VehicleCameraConfig>());
            Assert.NotNull(t.GetComponent<CarDrive>());
            VehicleController car = t.GetComponent<VehicleController>()!;
            Assert.Equal(TaxiTemplates.stats[i].topSpeedKmh, car.maxSpeed);
            Assert.Equal(TaxiTemplates.stats[i].torqueNm, car.engineTorque);
            Assert.Equal(TaxiTemplates.stats[i].weightKg, t.GetComponent<Rigidbody>()!.mass);
            Assert.NotEmpty(car.crashClips!);
            // Single fails on two doors as well as on none. Only direct children of the taxi are
            // searched, so a door nested deeper would count as missing.
            Transform door = Assert.Single(Children(t.transform), c => c.gameObject.tag == "LookDoor");
            // Beside the body on the kerb side, at ground level.
            Assert.InRange(door.localPosition.X, 0.9f, 1.3f);
            Assert.InRange(door.localPosition.Y, -0.1f, 0.3f);
        }
        // Distinct top speeds guard against a stats row copied from another: the per-taxi checks
        // above would still pass, since they compare each template with its own row.
        Assert.Equal(3, TaxiTemplates.stats.Select(s => s.topSpeedKmh).Distinct().Count());
    }

    [Fact]
    public void Passenger_and_drop_place_templates_carry_their_tags_clips_and_volumes()
    {
        using var world = new PlayAreaWorld();
        foreach (GameObject p in world.controller.Characters)
        {
            Assert.False(p.activeSelf);
            Assert.Equal(PassengerTemplates.WalkSpeed, p.GetComponent<Char_Walk>()!.Speed);
            Animation anim = p.GetComponent<Animation>()!;
            Assert.NotNull(anim.GetClip("Idle"));
            Assert.NotNull(anim.GetClip("Walk"));
            // Inactive objects are included because the template itself is inactive; a search of
            // active ones alone could not be relied on here.
            Collider figure = Assert.Single(p.GetComponentsInChildren<Collider>(true), c => c.gameObject.tag == "Character");
            Assert.True(figure.isTrigger);
            // The rules return the collider object's parent to the pool: that must be the passenger's root.
            Assert.Same(p.transform, figure.transform.parent);
            // This is a second collider, separate from the figure: the figure carries the
            // Character tag, while this box is the volume the taxi has to stop in.
            Char_Trigger trigger = p.GetComponentInChildren<Char_Trigger>(true)!;
            var volume = trigger.GetComponent<BoxCollider>()!;
            Assert.True(volume.isTrigger);
            Assert.Equal(PickupZone.size, volume.size);
            Assert.NotNull(trigger.Plane);
        }

        GameObject drop = world.controller.DropPlace!;
        Assert.False(drop.activeSelf);
        // Exactly one collider is allowed, so nothing else in the drop place can touch the taxi
        // and the tag check below covers the whole object.
        Collider parking = Assert.Single(drop.GetComponentsInChildren<Collider>(true));
        Assert.Equal("ParkingPlace", parking.gameObject.tag);
        Assert.True(parking.isTrigger);
    }

    [Fact]
    public void The_rules_find_the_menu_and_the_load_bar_and_the_city_carries_its_tags()
    {
        using var world = new PlayAreaWorld();
        // Find throws when no active object has the name, so the lookup is itself a check.
        GameObject bar = world.Find("LoadBar");
        Image fill = bar.GetComponent<Image>()!;
        Assert.Equal(Image.Type.Filled, fill.type);
        // Active for the rules to find, but blank until they have hidden it once.
        Assert.False(bar.transform.parent!.GetComponent<Image>()!.enabled);
        Assert.False(fill.enabled);
        Assert.NotNull(world.Find("Menu").GetComponentInChildren<VehicleHoldButton>());
        foreach (string tag in new[] { "Road", "FuelHere", "RepairHere", "Signal", "TrafficLight" })
        {
            Assert.NotNull(world.host.FindGameObjectWithTag(tag));
        }

        world.Place();
        PlayArea pa = world.controller;
        // The taxi's rules took the bar and the menu, and hid the bar's frame until a sequence runs.
        CarDrive drive = pa.PlayerObj!.GetComponent<CarDrive>()!;
        // Identity is compared, not just presence: the taxi must hold the very objects that the
        // scene built, or it would fill a bar that isn't on screen.
        Assert.Same(fill, drive.LoadBar);
        Assert.Same(world.Find("Menu"), drive.PlayMenu);
        Assert.False(bar.transform.parent!.gameObject.activeSelf);
        Assert.Equal("LookDoor", world.host.FindGameObjectWithTag("LookDoor")!.tag);
        Assert.Same(pa.PlayerObj, world.host.FindGameObjectWithTag("Player")!.transform);
        foreach (GameObject? panel in new[] { pa.PauseMenu, pa.FuelOverAlert, pa.MissionAlert, pa.FuelStationsAlert, pa.CarRepairAlert, pa.MessageAlert, pa.RateUsAlert })
        {
            Assert.False(panel!.activeSelf, panel.name);
        }
        Assert.True(pa.PlayAreaMenu!.activeSelf);
    }

    /// <summary>
    /// Runs on three levels, because the passenger's place and the lane beside it may differ from
    /// one to another.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(17)]
    public void The_pick_up_pad_lies_on_the_lane_beside_the_waiting_passenger(int level)
    {
        using var world = new PlayAreaWorld(level);
        world.Place();
        Transform passenger = world.controller.CharacterObj!;
        Char_Trigger trigger = passenger.GetComponentInChildren<Char_Trigger>()!;
        Assert.True(trigger.Plane!.activeInHierarchy);
        // Works out the lane point afresh from the passenger's position and the traffic's own lane
        // graph, then requires the placed volume to stand within 0.01 of it. A pad left at the
        // passenger's feet would fail unless that spot were already the lane point.
        Assert.True(PickupZone.Locate(LaneGraphOf(world), passenger.position, out Vector3 centre, out _));
        Assert.True(Vector3.Distance(centre, trigger.transform.position) < 0.01f,
            $"volume at {trigger.transform.position}, lane point {centre}, passenger {passenger.position}");
    }

    /// <summary>
    /// Plays one whole fare without driving: the taxi is set down on the pad, then at the drop
    /// place, and the rules are left to run their timed sequences. The load bar's caption is
    /// recorded on the way, since the frame is visible only while a sequence runs.
    /// </summary>
    [Fact]
    public void A_taxi_stopped_on_the_pad_boards_the_passenger_and_a_stop_at_the_drop_place_wins()
    {
        using var world = new PlayAreaWorld(level: 0);
        world.Place();
        PlayArea pa = world.controller;
        Rigidbody body = pa.PlayerObj!.GetComponent<Rigidbody>()!;
        Transform volume = pa.CharacterObj!.GetComponentInChildren<Char_Trigger>()!.transform;
        // The volume's position is its centre, so half its height is taken off to reach its base
        // and 0.3 is left as clearance. For a volume 2 high, the body would go 0.7 below the
        // centre.
        Park(world, body, volume.position - new Vector3(0, PickupZone.size.Y * 0.5f - 0.3f, 0), volume.rotation);

        CarDrive drive = pa.PlayerObj.GetComponent<CarDrive>()!;
        GameObject frame = drive.LoadBar!.transform.parent!.gameObject;
        Text caption = frame.GetComponentInChildren<Text>(includeInactive: true)!;
        string? boardingCaption = null;
        // Allows up to 12 s at 60 frames a second for the walk and the boarding, but stops as soon
        // as the passenger is aboard.
        for (int i = 0; i < 12 * 60 && !drive.passengerAboard; i++)
        {
            world.host.StepFrames(1);
            // Looks at the first visible frame only, the moment when images that were kept blank
            // at the start could still be disabled.
            if (frame.activeSelf && boardingCaption is null)
            {
                boardingCaption = caption.text;
                Assert.True(drive.LoadBar.enabled && frame.GetComponent<Image>()!.enabled, "the frame shows blank");
            }
        }
        Assert.Equal(LoadBarFrame.BoardingCaption, boardingCaption);
        Assert.True(drive.passengerAboard, "the passenger never reached the taxi");
        // Looked up only after boarding and by the clone's name: the template is inactive, and
        // Find throws if no active drop place is out by now.
        GameObject drop = world.Find("DropPlace (Clone)");

        Park(world, body, drop.transform.position + new Vector3(0, 0.3f, 0), EulerAngles.ToQuaternion(0, 90, 0));
        string? dropCaption = null;
        // The win panel ends the loop; if it never opens, 8 s pass and the assertion below reports
        // it.
        for (int i = 0; i < 8 * 60 && !pa.MissionAlert!.activeSelf; i++)
        {
            world.host.StepFrames(1);
            if (frame.activeSelf)
            {
                // Keeps the first caption seen, so a later change of text can't hide a wrong one
                // at the start.
                dropCaption ??= caption.text;
            }
        }
        Assert.Equal(LoadBarFrame.DropCaption, dropCaption);
        Assert.True(pa.MissionAlert!.activeSelf, "no win at the drop place");
        Assert.False(pa.PlayAreaMenu!.activeSelf);
        // Half a second more at 60 frames a second, so that a bar brought back after the win would
        // show. Checking the hierarchy also accepts a frame hidden through its parent.
        world.host.StepFrames(30);
        Assert.False(frame.activeInHierarchy, "the load bar stays up under the win panel");
    }

    [Fact]
    public void Keys_pause_resume_close_a_message_first_and_change_gear()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        Escape(world);
        Assert.True(pa.PauseMenu!.activeSelf);
        Assert.Equal(0f, world.host.time.timeScale);
        Escape(world);
        Assert.False(pa.PauseMenu.activeSelf);
        Assert.Equal(1f, world.host.time.timeScale);

        // Paused at a station, the pause panel draws over the offer, and resuming leaves the offer open.
        pa.FuelStationsAlert!.SetActive(true);
        Escape(world);
        // Siblings are drawn in order, so the higher index ends up on top.
        Assert.True(pa.PauseMenu.transform.GetSiblingIndex() > pa.FuelStationsAlert.transform.GetSiblingIndex());
        Escape(world);
        Assert.True(pa.FuelStationsAlert.activeSelf);
        Assert.Equal(1f, world.host.time.timeScale);

        pa.MsgTxt!.text = "There is Not Enough Money !";
        pa.MessageAlert!.SetActive(true);
        // Three things compete for this key: the message, the offer beneath it and the pause
        // panel. Only the message may react, which is why the pause panel is checked as well.
        Escape(world);
        Assert.False(pa.MessageAlert.activeSelf);
        Assert.False(pa.PauseMenu.activeSelf);

        // The first gear tap from the scene's starting indicator selects reverse, the next forward
        // (on the driving screen: not under the station's offer).
        pa.FuelStationsAlert.SetActive(false);
        // The gear is read from the indicator's pivot. The scene starts on ForwardPivot, so the
        // first tap must show a change and the second must return to the start.
        Press(world, KeyCode.G);
        Assert.Equal(PlayArea.ReversePivot, pa.GearImg!.rectTransform.pivot);
        Press(world, KeyCode.G);
        Assert.Equal(PlayArea.ForwardPivot, pa.GearImg.rectTransform.pivot);
    }

    /// <summary>
    /// Follows one message through its life: fully transparent at rest, shown at 0.5 s, and back to
    /// zero alpha and scale at 0.5 + 1.6 = 2.1 s.
    /// </summary>
    [Fact]
    public void A_road_message_pops_up_and_is_gone_again_two_seconds_later()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        Animation message = world.controller.Msg[1];
        Text text = message.GetComponentInChildren<Text>()!;
        Assert.Equal(0f, text.color.a);
        world.controller.MsgPrint(1);
        world.host.StepSeconds(0.5f);
        Assert.True(text.color.a > 0.9f);
        Assert.True(message.transform.localScale.X > 0.9f);
        world.host.StepSeconds(1.6f);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(0f, message.transform.localScale.X);
    }

    [Fact]
    public void A_second_road_message_takes_over_from_one_still_showing()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        Animation red = world.controller.Msg[0], crash = world.controller.Msg[2];
        world.controller.MsgPrint(0);
        world.host.StepSeconds(0.5f);
        // The first message is 0.5 s into its run here and is checked at 0.8 s, well short of the
        // two seconds it lasts alone, so it can only have been cut off by the second.
        world.controller.MsgPrint(2);
        world.host.StepSeconds(0.3f);
        Assert.False(red.isPlaying);
        Assert.Equal(0f, red.transform.localScale.X);
        Assert.True(crash.isPlaying);
        Assert.True(crash.transform.localScale.X > 0.9f);
        // Played again later, the first shows as before.
        world.host.StepSeconds(2f);
        // The second message has had 2.3 s by now and is over. Replaying the first shows that
        // being cut off, with its scale forced to zero, doesn't keep it hidden for good.
        world.controller.MsgPrint(0);
        world.host.StepSeconds(0.5f);
        Assert.True(red.transform.localScale.X > 0.9f);
    }

    /// <summary>
    /// Both velocities are cleared because a body that is only moved would carry its old motion
    /// along and roll off the spot. The two frames let the simulation take in the new pose before
    /// the caller goes on.
    /// </summary>
    private static void Park(PlayAreaWorld world, Rigidbody body, Vector3 at, Quaternion rotation)
    {
        body.position = at;
        body.rotation = rotation;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        world.host.StepFrames(2);
    }

    private static void Escape(PlayAreaWorld world) => Press(world, KeyCode.Escape);

    private static void Press(PlayAreaWorld world, KeyCode key) => world.Press(key);

    /// <summary>
    /// Call it after Place: the spawner's object is inactive until then, and the graph is taken
    /// here as present without a check.
    /// </summary>
    private static LaneGraph LaneGraphOf(PlayAreaWorld world) =>
        world.controller.TrafficSpawner!.GetComponent<TrafficSpawner>()!.graph!;

    /// <summary>
    /// Yields direct children only, one at a time as the caller asks, so the hierarchy shouldn't be
    /// changed during the enumeration.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            yield return t.GetChild(i);
        }
    }
}
