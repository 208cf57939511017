/*
 * Tests the pass that switchers share, using a ProbeSwitcher whose recorded setting is a single
 * number on a Probe. While authoring, a pass writes the probe's value into the state of the
 * current screen class; in a running game it applies a state to the probe when the class changes.
 * A clean state has nothing recorded and is not applied. AdaptiveFixture supplies host, log and
 * preferences, Step runs frames, and Rotate turns the screen and lets the switchers react. The
 * remaining tests cover changing the set of states, Reset, failures and allocation.
 */
using CityCab.Engine.UI.Adaptive;
using Microsoft.Extensions.Logging;
using H = CityCab.Engine.UI.Adaptive.OrientationChangeHandler;

namespace CityCab.Engine.Tests.UI.Adaptive;

public sealed class SwitcherCoreTests
{
    [Fact]
    public void First_pass_while_authoring_creates_the_set_and_records_the_current_class_only()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 5);
        Assert.Equal(["Portrait", "Landscape"], s.probeStates.Select(x => x.Id));
        Assert.Equal("Portrait", s.CurrentStateId);
        // The screen is 1080x1920, so Portrait is the class that gets recorded. Landscape exists
        // but stays clean until the screen first turns.
        Assert.False(s.State("Portrait").Clean);
        Assert.Equal(5, s.State("Portrait").value);
        Assert.True(s.State("Landscape").Clean);
        Assert.False(f.store.HasKey(H.LastChoiceKey)); // the first pass leaves LastChoice alone
    }

    [Fact]
    public void Authoring_a_turn_into_a_clean_class_records_the_old_settings_there_then_edits_go_there_only()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 5);
        Probe probe = s.GetComponent<Probe>()!;
        // Landscape is clean, so there is nothing to apply; the probe keeps 5 and that value is
        // recorded as the starting point of the new class.
        f.Rotate();
        Assert.Equal("Landscape", s.CurrentStateId);
        Assert.Equal(5, s.State("Landscape").value);
        Assert.False(s.State("Landscape").Clean);
        probe.value = 9;
        f.Step();
        Assert.Equal(9, s.State("Landscape").value);
        // The edit to 9 was made in landscape, so portrait must still hold 5. The next turn
        // depends on it.
        Assert.Equal(5, s.State("Portrait").value);
        f.Rotate();
        Assert.Equal(5, probe.value); // the portrait state is applied, then recorded back
    }

    [Fact]
    public void Running_game_applies_on_each_change_of_class_and_leaves_clean_states_alone()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 5);
        Probe probe = s.GetComponent<Probe>()!;
        // Built while authoring so that Portrait holds 5, then switched to game mode, where passes
        // no longer record.
        f.host.isAuthoring = false;
        probe.value = 1; // the game changes it; portrait is current, so nothing is applied
        f.Step();
        Assert.Equal(1, probe.value);
        f.Rotate();
        Assert.Equal(1, probe.value); // landscape is still clean
        f.Rotate();
        // Portrait still holds 5 although the probe was 1 when the screen left it: the game's own
        // changes are not written into states.
        Assert.Equal(5, probe.value);

        s.State("Landscape").value = 8;
        s.State("Landscape").Clean = false;
        // Counts how often a state was applied. Comparing counts catches a needless repeat that
        // would leave the same value behind.
        int uses = s.uses;
        f.Step(3);
        Assert.Equal(uses, s.uses); // no change of class, no apply
        f.Rotate();
        Assert.Equal(8, probe.value);
        f.Rotate();
        Assert.Equal(5, probe.value);
        // Two turns, each into a written state, give two applies; the three idle frames gave none.
        Assert.Equal(uses + 2, s.uses);
    }

    /// <summary>
    /// From four classes to two, the current screen decides which half survives: a tablet keeps its
    /// tablet layouts when going to orientations, and a landscape screen keeps its landscape ones
    /// when going to devices. From two to four, each state fills both classes it covers.
    /// Orientation and device sets have nothing in common, so no copy is made between them.
    /// </summary>
    public static TheoryData<StatesSet, StatesSet, int, int, float, string[]> CarryOver => new()
    {
        // from, to, screen width, height, dpi, the copies "from>to"
        { StatesSet.PortraitLandscapePhoneTablet, StatesSet.PortraitLandscape, 2048, 1536, 264f, ["PortraitTablet>Portrait", "LandscapeTablet>Landscape"] },
        { StatesSet.PortraitLandscapePhoneTablet, StatesSet.PortraitLandscape, 1080, 1920, 420f, ["PortraitPhone>Portrait", "LandscapePhone>Landscape"] },
        { StatesSet.PortraitLandscapePhoneTablet, StatesSet.PhoneTablet, 2048, 1536, 264f, ["LandscapePhone>Phone", "LandscapeTablet>Tablet"] },
        { StatesSet.PortraitLandscapePhoneTablet, StatesSet.PhoneTablet, 1080, 1920, 420f, ["PortraitPhone>Phone", "PortraitTablet>Tablet"] },
        { StatesSet.PhoneTablet, StatesSet.PortraitLandscapePhoneTablet, 1080, 1920, 420f,
            ["Phone>PortraitPhone", "Phone>LandscapePhone", "Tablet>PortraitTablet", "Tablet>LandscapeTablet"] },
        { StatesSet.PortraitLandscape, StatesSet.PortraitLandscapePhoneTablet, 1080, 1920, 420f,
            ["Portrait>PortraitPhone", "Portrait>PortraitTablet", "Landscape>LandscapePhone", "Landscape>LandscapeTablet"] },
        { StatesSet.PortraitLandscape, StatesSet.PhoneTablet, 1080, 1920, 420f, [] },
        { StatesSet.PhoneTablet, StatesSet.PortraitLandscape, 1080, 1920, 420f, [] },
    };

    [Theory]
    [MemberData(nameof(CarryOver))]
    public void Changing_the_set_carries_states_over_by_the_table_and_stores_the_choice(
        StatesSet from, StatesSet to, int w, int h, float dpi, string[] copies)
    {
        using var f = new AdaptiveFixture(w, h, dpi);
        ProbeSwitcher s = f.AddProbe(from);
        // Every state of every set holds a value of its own, written.
        foreach (StatesSet set in Enum.GetValues<StatesSet>())
        {
            s.statesSet = set;
            f.Step();
        }
        for (int i = 0; i < s.probeStates.Count; i++)
        {
            // Different numbers make a copy from the wrong source visible, and clearing Clean
            // marks each state as written.
            s.probeStates[i].value = 100 + i;
            s.probeStates[i].Clean = false;
        }
        s.statesSet = from;
        f.Step();
        // Read after the return to the starting set, because that change is a set change too and
        // may already have copied values.
        Dictionary<string, int> before = s.probeStates.ToDictionary(x => x.Id, x => x.value);

        s.statesSet = to;
        // Called directly, so exactly one pass runs between the two snapshots.
        s.Process();
        var expected = new Dictionary<string, int>(before);
        foreach (string copy in copies)
        {
            string[] ends = copy.Split('>');
            // Sources are read from the earlier snapshot, so one copy cannot feed another. States
            // the table does not name must keep their values, which the full comparison checks.
            expected[ends[1]] = before[ends[0]];
        }
        Assert.Equal(expected, s.probeStates.ToDictionary(x => x.Id, x => x.value));
        Assert.Equal((int)to, f.store.GetInt(H.LastChoiceKey));
        Assert.Equal(to, s.CurrentStatesSet);
    }

    [Fact]
    public void A_set_change_into_fresh_states_applies_nothing_and_authoring_records_the_current_class()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 4);
        s.GetComponent<Probe>()!.value = 6;
        s.statesSet = StatesSet.PhoneTablet;
        f.Step();
        // No state carries over from orientations to devices and Phone is clean, so the probe
        // keeps the 6 set by hand instead of falling back to the recorded 4.
        Assert.Equal(6, s.GetComponent<Probe>()!.value);
        Assert.Equal("Phone", s.CurrentStateId);
        Assert.Equal(6, s.State("Phone").value);
        Assert.True(s.State("Tablet").Clean);
        // A change of set stores the choice (PhoneTablet is 1), unlike a first pass.
        Assert.Equal(1, f.store.GetInt(H.LastChoiceKey));
    }

    [Fact]
    public void Reset_takes_the_last_choice_only_for_a_new_switcher_while_authoring()
    {
        using var f = new AdaptiveFixture(authoring: true);
        H.SetLastChoice(f.store, (int)StatesSet.PhoneTablet);
        var fresh = f.Add("New").gameObject.AddComponent<Probe>().gameObject.AddComponent<ProbeSwitcher>();
        // Added outside a scene build: its first pass has run already, so it has states.
        fresh.Reset();
        // The stored choice is PhoneTablet, but this switcher already has states, so Reset leaves
        // its set alone.
        Assert.Equal(StatesSet.PortraitLandscape, fresh.statesSet);

        Assert.Equal(StatesSet.PhoneTablet, AddedByATool(f).statesSet);

        f.host.isAuthoring = false;
        // Outside authoring the stored choice is ignored and the default set stays.
        Assert.Equal(StatesSet.PortraitLandscape, AddedByATool(f).statesSet);

        f.host.isAuthoring = true;
        // 7 is no defined set: Reset keeps the default and logs a warning that names the number,
        // so a bad preference cannot break a new switcher.
        H.SetLastChoice(f.store, 7);
        Assert.Equal(StatesSet.PortraitLandscape, AddedByATool(f).statesSet);
        Assert.True(f.log.Has(LogLevel.Warning, "LastChoice 7"));
    }

    [Fact]
    public void A_missing_state_id_fails_with_the_id()
    {
        using var f = new AdaptiveFixture();
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape);
        // Portrait exists in this set and Tablet does not, so the error has to name the target.
        var e = Assert.Throws<AdaptiveUiException>(() => s.CopyStateData("Portrait", "Tablet"));
        Assert.Equal("Not found current state index! Id = Tablet", e.Message);
    }

    [Fact]
    public void A_bad_set_is_raised_by_the_pass_logged_once_and_the_element_keeps_its_layout()
    {
        using var f = new AdaptiveFixture(authoring: false);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 3);
        s.statesSet = (StatesSet)3;
        // Assigning the bad number does not throw; the pass does. Run through frames instead, the
        // same failure must end up in the log.
        Assert.Throws<AdaptiveUiException>(s.Process);
        f.Step(5);
        f.Rotate();
        Assert.Equal(3, s.GetComponent<Probe>()!.value);
        // The passes after the first failure add no further lines, so a broken switcher does not
        // flood the log.
        Assert.Single(f.log.lines, l => l.level == LogLevel.Error && l.message.Contains("Set name: 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_state_in_the_game_is_logged_once_and_the_frames_go_on()
    {
        using var f = new AdaptiveFixture(authoring: false);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscape, value: 3);
        // Makes the states of the new set go missing, so looking up the current class fails even
        // though the set itself is valid.
        s.dropsNewStates = true;
        s.statesSet = StatesSet.PhoneTablet;
        f.Step(3);
        // Turning the screen leaves its diagonal as it was, so the class is still Phone and the
        // same failure comes up again without a second log line.
        f.Rotate();
        Assert.Equal(3, s.GetComponent<Probe>()!.value);
        Assert.Single(f.log.lines, l => l.level == LogLevel.Error && l.message.Contains("Not found current state index! Id = Phone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pass_without_a_change_of_class_allocates_nothing()
    {
        using var f = new AdaptiveFixture(authoring: false);
        ProbeSwitcher s = f.AddProbe(StatesSet.PortraitLandscapePhoneTablet);
        // One pass outside the measurement, so that first-use costs are not counted.
        s.Process();
        // Counts this thread alone, and Process is called without stepping frames, so other tests
        // and the frame loop cannot add to the figure. A thousand rounds make even a small
        // allocation per pass show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            s.Process();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A switcher added the way an authoring tool adds one: Reset runs before its first pass.</summary>
    private static ProbeSwitcher AddedByATool(AdaptiveFixture f)
    {
        // The batch holds the first pass back until EndBatch. Without it, adding the switcher
        // would create its states at once and Reset would no longer treat it as new.
        f.host.lifecycle.BeginBatch();
        try
        {
            var element = f.Add("Added");
            element.gameObject.AddComponent<Probe>();
            var switcher = element.gameObject.AddComponent<ProbeSwitcher>();
            switcher.Reset();
            return switcher;
        }
        finally
        {
            // Runs before the caller gets the switcher, so its first pass is over when statesSet
            // is read. It also closes the batch if adding a component throws.
            f.host.lifecycle.EndBatch();
        }
    }
}
