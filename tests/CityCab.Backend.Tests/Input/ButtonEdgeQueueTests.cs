using CityCab.Backend.Raylib.Input;

namespace CityCab.Backend.Tests.Input;

/// <summary>Button changes heard between two frames come out one per frame, so no click is lost.</summary>
public sealed class ButtonEdgeQueueTests
{
    // Each step: the changes the device reported since the last frame ('d' down, 'u' up), the
    // polled state at the frame ('D' or 'U'), and what the frame must show ('D' or 'U').
    [Theory]
    [InlineData("quick click within one poll", "du:U:D,:U:U,:U:U")]
    [InlineData("slow press and release", "d:D:D,:D:D,u:U:U")]
    [InlineData("two clicks within one poll", "dudu:U:D,:U:U,:U:D,:U:U")]
    [InlineData("release and press again while held", "d:D:D,ud:D:U,:D:D,u:U:U")]
    [InlineData("no events follows the polled state", ":D:D,:U:U")]
    [InlineData("a repeated report changes nothing", "dd:D:D,uu:U:U")]
    [InlineData("a new click after a queued one waits its turn", "du:U:D,du:U:U,:U:D,:U:U")]
    public void Every_press_and_release_shows_for_a_frame(string name, string steps)
    {
        _ = name;
        var queue = new ButtonEdgeQueue(2);
        foreach (string step in steps.Split(','))
        {
            string[] parts = step.Split(':');
            foreach (char change in parts[0])
            {
                queue.Record(0, change == 'd');
            }
            Assert.Equal(parts[2] == "D", queue.Next(0, parts[1] == "D"));
            // The other button never moves.
            Assert.False(queue.Next(1, false));
        }
    }

    [Fact]
    public void A_burst_beyond_the_capacity_folds_but_ends_released()
    {
        var queue = new ButtonEdgeQueue(1);
        for (int i = 0; i < 50; i++)
        {
            queue.Record(0, true);
            queue.Record(0, false);
        }
        int presses = 0;
        bool before = false;
        for (int frame = 0; frame < ButtonEdgeQueue.Capacity + 2; frame++)
        {
            bool now = queue.Next(0, false);
            presses += now && !before ? 1 : 0;
            before = now;
        }
        Assert.Equal(ButtonEdgeQueue.Capacity / 2, presses);
        Assert.False(before);
    }

    [Fact]
    public void Buttons_outside_the_set_are_ignored()
    {
        var queue = new ButtonEdgeQueue(1);
        queue.Record(7, true);
        queue.Record(-1, true);
        Assert.True(queue.Next(3, true));
        Assert.False(queue.Next(0, false));
    }
}
