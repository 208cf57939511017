using System.Globalization;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Showcase.Gallery;

/// <summary>The buttons' handlers: a plain tap, taps that pass a number, and taps that pass a word. Shows the total and the last word.</summary>
public sealed class ClickCounter : Behaviour
{
    public Text? totalLabel;
    public Text? messageLabel;

    public int total { get; private set; }
    public string lastMessage { get; private set; } = "";

    public void CountClick() => AddClicks(1);

    public void AddClicks(int amount)
    {
        total += amount;
        if (totalLabel is not null)
        {
            totalLabel.text = "Clicks: " + total.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Say(string word)
    {
        lastMessage = word;
        if (messageLabel is not null)
        {
            messageLabel.text = "Last word: <b>" + word + "</b>";
        }
    }
}
