/*
 * Warns about animation lookups that fail; the logging source generator writes the method bodies,
 * filling placeholders from parameters by name.
 */
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Animations;

/// <summary>The log lines of the animation component.</summary>
internal static partial class AnimationLog
{
    [LoggerMessage(EventId = 4301, Level = LogLevel.Warning,
        Message = "Clip '{Clip}' on '{Owner}': the curve {Curve} drives nothing ({Reason}); it is skipped until the animation is bound again.")]
    public static partial void CurveUnbound(ILogger logger, string clip, string owner, string curve, string reason);

    /// <summary>
    /// Takes owner before clip, the reverse of CurveUnbound; both are strings, so swapped arguments
    /// still compile. Play() passes "(default)" as the clip.
    /// </summary>
    [LoggerMessage(EventId = 4302, Level = LogLevel.Warning,
        Message = "The animation on '{Owner}' has no clip named '{Clip}'; nothing is played.")]
    public static partial void NoSuchClip(ILogger logger, string owner, string clip);
}
