/*
 * Checks how much work the UI does per frame by comparing two running counters, layout passes and
 * draw list builds, with a baseline taken once the tree has settled. Each change is followed by
 * one or more steps, and the expected counts add up from that baseline, so the order of the edits
 * matters. The second test looks at the resulting draw commands instead, when elements are added
 * and destroyed between frames.
 */
using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>Layout and draw lists are recomputed only when something changed.</summary>
public sealed class InvalidationTests
{
    [Fact]
    public void Steady_frames_run_no_layout_pass_and_rebuild_nothing()
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Group");
        group.gameObject.AddComponent<VerticalLayoutGroup>();
        var label = f.Add<CityCab.Engine.UI.Text>("Label", group);
        label.text = "Fuel";
        var image = f.Add<Image>("Bar", group);
        f.Step();
        // The step above absorbs the work of building the tree, so later differences come from the
        // edits alone.
        int passes = f.ui.layoutPassCount, builds = f.ui.drawListBuildCount;

        f.Step(10);
        Assert.Equal(passes, f.ui.layoutPassCount);
        Assert.Equal(builds, f.ui.drawListBuildCount);

        // Same values again: nothing.
        group.sizeDelta = group.sizeDelta;
        label.text = "Fu" + "el";
        image.color = image.color;
        f.Step();
        Assert.Equal(passes, f.ui.layoutPassCount);
        Assert.Equal(builds, f.ui.drawListBuildCount);

        // A colour redraws without a layout pass; a size relayouts once.
        image.color = Color.red;
        // Three steps but one rebuild: the first frame consumes the change and the other two find
        // nothing to do.
        f.Step(3);
        Assert.Equal(passes, f.ui.layoutPassCount);
        Assert.Equal(builds + 1, f.ui.drawListBuildCount);
        // Moving an element (a scrolled list, an animated panel) redraws without a layout pass.
        group.anchoredPosition = new Vector2(40, 0);
        f.Step();
        Assert.Equal(passes, f.ui.layoutPassCount);
        Assert.Equal(builds + 2, f.ui.drawListBuildCount);
        group.sizeDelta = new Vector2(300, 300);
        // Two sizes set before the same step still cost one pass, because the layout runs in the
        // step and not in the setter.
        group.sizeDelta = new Vector2(320, 300);
        f.Step(3);
        Assert.Equal(passes + 1, f.ui.layoutPassCount);

        // A text in a layout group changes the layout; a new screen size does too.
        label.text = "Fuel low";
        f.Step();
        Assert.Equal(passes + 2, f.ui.layoutPassCount);
        f.host.screen.Set(1024, 768, 96f);
        f.Step(2);
        Assert.Equal(passes + 3, f.ui.layoutPassCount);
        Assert.Equal(new Vector2(1024, 768), f.root.rect.size);
    }

    [Fact]
    public void An_element_added_at_run_time_is_laid_out_and_drawn_on_the_next_frame()
    {
        using var f = new UiFixture();
        RectTransform list = f.Add("List");
        list.sizeDelta = new Vector2(100, 300);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // Without this the children would share the list's 300 units of height, and the 40 unit
        // distance checked below would not hold.
        layout.childForceExpandHeight = false;
        f.Step(2);

        var first = f.Add<Image>("First", list);
        first.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        f.Step();
        var second = f.Add<Image>("Second", list);
        second.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        f.Step();
        Assert.Equal(2, f.ui.drawCommands.Count);
        Assert.Equal(40, f.ui.drawCommands[1].rect.y - f.ui.drawCommands[0].rect.y, 3);

        f.host.Destroy(first.gameObject);
        f.Step(2);
        Assert.Single(f.ui.drawCommands);
        // With the first element gone, the second moves up by its 40 units, from 190 to the list's
        // top edge at 150.
        Assert.Equal(150, f.ui.drawCommands[0].rect.y, 3);
    }
}
