/*
 * Pins down how a screen's size and density become the state ids that switchers look up, through
 * the static functions of OrientationChangeHandler, here called H. Diagonal inches decide between
 * phone and tablet, and comparing width with height decides the orientation; the four-class id
 * joins the two. Further tests cover the density override, the tall-screen check, the sets with
 * their ids and names, and the last chosen set kept in preferences.
 */
using CityCab.Engine.Preferences;
using CityCab.Engine.Tests.Preferences;
using CityCab.Engine.UI.Adaptive;
using CityCab.Testing;
using Microsoft.Extensions.Logging.Abstractions;
using H = CityCab.Engine.UI.Adaptive.OrientationChangeHandler;

namespace CityCab.Engine.Tests.UI.Adaptive;

public sealed class ScreenClassTests
{
    /// <summary>
    /// Inches are the pixel diagonal divided by dpi: 1080x1920 has a diagonal of about 2203 pixels,
    /// so 5.245 at 420 dpi is a phone and 6.884 at 320 is a tablet. The limit lies between those
    /// two, so moving it outside that gap breaks a row.
    /// </summary>
    [Theory]
    // width, height, dpi, tablet, the four-class id, the device-class id, the orientation id
    [InlineData(1080, 1920, 420f, false, "PortraitPhone", "Phone", "Portrait")] // 5.245 in
    [InlineData(1080, 1920, 320f, true, "PortraitTablet", "Tablet", "Portrait")] // 6.884 in
    [InlineData(2048, 1536, 264f, true, "LandscapeTablet", "Tablet", "Landscape")] // 9.697 in
    [InlineData(1920, 1080, 420f, false, "LandscapePhone", "Phone", "Landscape")]
    [InlineData(1280, 720, 0f, true, "LandscapeTablet", "Tablet", "Landscape")] // unknown density: infinite diagonal
    [InlineData(1000, 1000, 96f, true, "PortraitTablet", "Tablet", "Portrait")] // square is portrait
    [InlineData(1000, 1000, 400f, false, "PortraitPhone", "Phone", "Portrait")]
    public void Classes_a_screen(int w, int h, float dpi, bool tablet, string four, string device, string orientation)
    {
        using var host = TestHosts.Create();
        host.screen.Set(w, h, dpi);
        Assert.Equal(tablet, H.IsTablet(host.screen));
        // Phone and tablet are exact opposites, as are landscape and portrait below. A screen thus
        // has one id in each set, and equal sides count as portrait.
        Assert.Equal(!tablet, H.IsPhone(host.screen));
        Assert.Equal(w > h, H.IsLandscape(host.screen));
        Assert.Equal(h >= w, H.IsPortrait(host.screen));
        Assert.Equal(four, H.GetCurrentStateId(StatesSet.PortraitLandscapePhoneTablet, host.screen));
        Assert.Equal(device, H.GetCurrentStateId(StatesSet.PhoneTablet, host.screen));
        Assert.Equal(orientation, H.GetCurrentStateId(StatesSet.PortraitLandscape, host.screen));
    }

    [Fact]
    public void Density_override_replaces_the_monitor_and_shows_at_the_next_call()
    {
        using var host = TestHosts.Create();
        host.screen.Set(1280, 720, 96f);
        Assert.True(H.IsTablet(host.screen));
        // Taken before the override, to show below that a change of density alone, with the same
        // width and height, also changes the version.
        int version = host.screen.version;
        host.screen.dpiOverride = 300f; // 4.9 in
        Assert.Equal("LandscapePhone", H.GetCurrentStateId(StatesSet.PortraitLandscapePhoneTablet, host.screen));
        Assert.NotEqual(version, host.screen.version);
        host.screen.dpiOverride = float.NaN; // not a density: none
        Assert.Null(host.screen.dpiOverride);
        // With the override gone the 96 dpi set above counts again: about 1469 pixels across, or
        // 15.3 inches.
        Assert.True(H.IsTablet(host.screen));
    }

    /// <summary>
    /// The long side over the short side is about 2.16 to 2.17 in the rows that pass and 1.78 in
    /// those that fail. Swapping width and height must not change the answer.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, true)]
    [InlineData(1125, 2436, true)]
    [InlineData(2340, 1080, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1242, 2688, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, false)]
    public void IsIphoneX_by_size_or_ratio(int w, int h, bool expected) => Assert.Equal(expected, H.IsIphoneX(w, h));

    [Fact]
    public void An_undefined_set_fails_with_its_number()
    {
        // C# lets any integer be cast to an enum, so a wrong number from stored data can get this
        // far. Both lookups must reject it with the same message instead of returning some default
        // class.
        var e = Assert.Throws<AdaptiveUiException>(() => H.GetCurrentStateId((StatesSet)3, 1280, 720, 96f));
        Assert.Equal("No implementation for such set of states! Set name: 3", e.Message);
        e = Assert.Throws<AdaptiveUiException>(() => H.GetStatesSetIdWithNames((StatesSet)3));
        Assert.Equal("No implementation for such set of states! Set name: 3", e.Message);
    }

    [Fact]
    public void Sets_list_their_states_in_creation_order_with_display_names()
    {
        // The order is part of the contract, since a switcher creates its states in it. Keys are
        // the ids used for lookup; the values are display names.
        Assert.Equal(["Portrait", "Landscape"], H.GetStatesSetIdWithNames(StatesSet.PortraitLandscape).Keys);
        Assert.Equal(["Phone", "Tablet"], H.GetStatesSetIdWithNames(StatesSet.PhoneTablet).Keys);
        var four = H.GetStatesSetIdWithNames(StatesSet.PortraitLandscapePhoneTablet);
        Assert.Equal(["PortraitPhone", "LandscapePhone", "PortraitTablet", "LandscapeTablet"], four.Keys);
        Assert.Equal(["P Phone", "L Phone", "P Tablet", "L Tablet"], four.Values);
    }

    [Fact]
    public void LastChoice_reads_0_on_a_fresh_install_and_keeps_what_is_set()
    {
        using var folder = new TempFolder();
        // The first store is closed before the second opens on the same folder, so the 2 read
        // there must come from disk and not from memory.
        using (var store = PreferenceStore.Open(folder.Path, NullLogger.Instance))
        {
            Assert.Equal((int)StatesSet.PortraitLandscape, H.GetLastChoice(store));
            H.SetLastChoice(store, 2);
        }
        using (var store = PreferenceStore.Open(folder.Path, NullLogger.Instance))
        {
            Assert.Equal(2, H.GetLastChoice(store));
        }
        // Without a store the answer is 0, the same as on a fresh install.
        Assert.Equal(0, H.GetLastChoice(null));
    }
}
