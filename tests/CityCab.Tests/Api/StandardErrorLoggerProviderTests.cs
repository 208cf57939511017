/*
 * Logs through a StandardErrorLoggerProvider that writes into a StringWriter, then inspects the
 * text. One test pins the line layout and the level filter, the other the behaviour when
 * formatting or writing fails.
 */
using CityCab.Logging;
using Microsoft.Extensions.Logging;

namespace CityCab.Tests.Api;

/// <summary>The warnings line on standard error: the console logger's layout, warnings and up only, and never a throw.</summary>
public sealed class StandardErrorLoggerProviderTests
{
    [Fact]
    public void Warnings_and_errors_print_one_line_each_in_the_console_layout_and_lower_levels_print_nothing()
    {
        using var output = new StringWriter();
        using var provider = new StandardErrorLoggerProvider(output);
        ILogger log = provider.CreateLogger("CityCab.Test");

        log.LogDebug("quiet");
        log.LogInformation("quiet too");
        log.LogWarning(new EventId(7), "No sound device: {Reason}", "none");
        log.LogError(new InvalidOperationException("boom"), "Failed");

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The brackets hold the event id: 7 as passed here, 0 for the error logged without one. As
        // the first line is the warning, the two lower levels printed nothing before it.
        Assert.Matches(@"^\d\d:\d\d:\d\d warn: CityCab\.Test\[7\] No sound device: none$", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d fail: CityCab\.Test\[0\] Failed$", lines[1]);
        Assert.Contains("System.InvalidOperationException: boom", lines[2]);
        Assert.DoesNotContain("quiet", output.ToString());
    }

    [Fact]
    public void A_closed_output_or_a_failing_message_loses_the_line_without_a_throw()
    {
        var output = new StringWriter();
        using var provider = new StandardErrorLoggerProvider(output);
        ILogger log = provider.CreateLogger("CityCab.Test");
        // The formatter itself throws, and the provider prints a replacement line carrying the
        // exception's message.
        log.Log(LogLevel.Warning, default, "state", null, static (_, _) => throw new FormatException("bad template"));
        Assert.Contains("could not be formatted: bad template", output.ToString());

        // Writing to a disposed StringWriter throws, so the test passes only if the provider
        // swallows that. The provider is itself disposed after its output, at the end of the
        // method.
        output.Dispose();
        log.LogWarning("after close");
    }
}
