
namespace CityCab.Engine.Tests.UI;

/// <summary>A label set from characters shows them, reads back as the same string, and costs nothing to rewrite.</summary>
public sealed class TextSetCharsTests
{
    [Fact]
    public void Characters_set_on_a_label_are_laid_out_like_the_same_string()
    {
        using var ui = new UiFixture();
        var byString = ui.Add<CityCab.Engine.UI.Text>("String");
        var byChars = ui.Add<CityCab.Engine.UI.Text>("Chars");
        byString.fontSize = byChars.fontSize = 24;
        // Plain text too: the generator's parse cache must cope with a first text in either mode.
        byChars.supportRichText = false;
        byString.supportRichText = false;
        byString.text = "12.34";
        byChars.SetText("99.99".AsSpan());
        byChars.SetText("12.34".AsSpan());
        ui.Step();

        Assert.Equal("12.34", byChars.text);
        Assert.True(byString.preferredWidth > 0f);
        Assert.Equal(byString.preferredWidth, byChars.preferredWidth);

        // A string set after characters takes over, and the same characters again change nothing.
        byChars.text = "1.5";
        Assert.Equal("1.5", byChars.content.ToString());
        byChars.SetText("1.5".AsSpan());
        Assert.Equal("1.5", byChars.text);
    }

    [Fact]
    public void Rewriting_a_label_from_characters_every_frame_allocates_nothing_once_warm()
    {
        using var ui = new UiFixture();
        var label = ui.Add<CityCab.Engine.UI.Text>("Fare");
        Span<char> buffer = stackalloc char[16];
        for (int i = 0; i < 200; i++)
        {
            Write(label, buffer, i);
            ui.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++)
        {
            Write(label, buffer, i);
            ui.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Write(CityCab.Engine.UI.Text label, Span<char> buffer, int i)
    {
        Assert.True((i * 0.0133f).TryFormat(buffer, out int n, "00.00", System.Globalization.CultureInfo.InvariantCulture));
        label.SetText(buffer[..n]);
    }
}
