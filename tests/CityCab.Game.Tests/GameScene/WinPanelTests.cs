/*
 * Wins the game in the play scene at four screen shapes and compares the screen rectangles of the
 * rate prompt and of the rows of figures, then dismisses the prompt and checks that the win card
 * is centred. ScreenRect turns a UI element's corners into a rectangle and Overlap compares two of
 * them. The store and screen size are set before Place, and two frames run after each panel change
 * before anything is measured.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Game.Session;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The win panel of the real scene: the new balance among the figures, and a rate prompt that leaves the figures in view.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class WinPanelTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 400)]
    [InlineData(1024, 768)]
    public void The_rate_prompt_comes_up_beside_the_figures_never_over_them(int width, int height)
    {
        using var world = new PlayAreaWorld();
        world.store.SetInt(SavedState.PassengerDrop, 2);
        world.host.screen.Set(width, height, 96f);
        world.Place();
        PlayArea pa = world.controller;
        pa.GameWin();
        world.host.StepFrames(2);
        Assert.True(pa.RateUsAlert!.activeSelf);
        Assert.Equal("$ 100", pa.BalanceTxt!.text);

        Rect rate = ScreenRect(world.Card(pa.RateUsAlert));
        foreach (Text figure in new[] { pa.KmTxt!, pa.TimerTxt!, pa.PayTxt!, pa.BalanceTxt })
        {
            // Measures the text's parent, so the label and background that share the row must stay
            // uncovered too.
            Rect row = ScreenRect((RectTransform)figure.transform.parent!);
            Assert.False(Overlap(rate, row), $"the prompt covers {figure.name} at {width}x{height}");
            Assert.True(row.xMin >= 0 && row.yMin >= 0 && row.xMax <= width && row.yMax <= height, $"{figure.name} is off the screen");
        }
        Assert.True(rate.xMin >= 0 && rate.yMin >= 0 && rate.xMax <= width && rate.yMax <= height, "the prompt runs off the screen");
        Assert.Equal(0f, pa.RateUsAlert.GetComponent<Image>()!.color.a);

        // Answered, the prompt goes and the win card is back in the middle.
        pa.NotNowClick();
        world.host.StepFrames(2);
        Rect win = ScreenRect(world.Card(pa.MissionAlert!));
        Assert.Equal(width * 0.5f, win.center.X, 1f);
        Assert.Equal(height * 0.5f, win.center.Y, 1f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to 10
    /// against 10 to 20 fails on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites; taking the minimum and maximum keeps width and
        // height from going negative whichever comes first.
        float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
        float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
