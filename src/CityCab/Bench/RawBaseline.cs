using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Replay;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The game's frames set beside raw drawing of the same picture, on the same machine at the same
/// moment: blocks of frames of the running scene (A) alternate with blocks of the last of them
/// replayed through bare raylib calls (B), A B A B. The first block also checks that the replay
/// draws the same picture as the frame it was recorded from. The frame that records and the frames
/// that read their picture back are left out of the times.
/// </summary>
internal static class RawBaseline
{
    private const int Blocks = 8, BlockFrames = 60;

    public static RawComparison Run(EngineHost host, RaylibWindow window, RaylibFrameRenderer renderer)
    {
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);
        IRawFrameReplay replay = renderer.replay;
        var game = new List<double>(Blocks * BlockFrames);
        // The replay's frames take turns: the whole frame, then the frame without a part, so the
        // difference of medians is what that part costs to draw.
        RawReplayParts[] variants =
        [
            RawReplayParts.All,
            RawReplayParts.All & ~(RawReplayParts.UiQuads | RawReplayParts.UiGlyphs),
            RawReplayParts.All & ~RawReplayParts.UiGlyphs,
            RawReplayParts.All & ~RawReplayParts.TexturePasses,
        ];
        var raw = new List<double>[variants.Length];
        for (int v = 0; v < raw.Length; v++)
        {
            raw[v] = new List<double>(Blocks * BlockFrames);
        }
        PixelDifference difference = default;
        for (int block = 0; block < Blocks; block++)
        {
            bool check = block == 0;
            int frame = 0;
            runner.Run(BlockFrames, null, seconds =>
            {
                if (frame < BlockFrames - 1)
                {
                    game.Add(seconds * 1000.0);
                }
                frame++;
                if (frame == BlockFrames - 1)
                {
                    replay.RecordNextFrame(keepPixels: check);
                }
            });
            for (int i = 0; i < BlockFrames; i++)
            {
                bool keep = check && i == 0;
                int variant = i % variants.Length;
                double seconds = replay.ReplayFrame(keep, keep ? RawReplayParts.All : variants[variant]);
                if (!keep)
                {
                    raw[variant].Add(seconds * 1000.0);
                }
            }
            if (check)
            {
                difference = replay.CompareKeptPictures();
            }
        }
        host.renderer = null;
        double full = Stats.Median([.. raw[0]]);
        return new RawComparison(Stats.Median([.. game]), full, difference, replay.counts,
            full - Stats.Median([.. raw[1]]), full - Stats.Median([.. raw[2]]), full - Stats.Median([.. raw[3]]));
    }

    /// <summary>
    /// Reports a comparison under <paramref name="prefix"/>: the raw median, the ratio and the picture
    /// check; a failed check fails the section. Without <paramref name="texturePasses"/> (a frame that
    /// draws into no render texture) the passes' cost is not reported.
    /// </summary>
    public static void Report(BenchResults results, string prefix, RawComparison comparison, bool texturePasses = true)
    {
        bool same = comparison.difference.withinTolerance;
        results.Set(prefix + "_raw_frame_ms_median", comparison.rawMedian);
        results.Set(prefix + "_over_raw_ratio", same ? comparison.gameMedian / comparison.rawMedian : null);
        results.Set(prefix + "_replay_pixel_diff_share", comparison.difference.differingShare);
        results.Set(prefix + "_raw_ui_ms", comparison.uiMs);
        results.Set(prefix + "_raw_glyphs_ms", comparison.glyphsMs);
        if (texturePasses)
        {
            results.Set(prefix + "_raw_minimap_ms", comparison.textureMs);
        }
        if (!same)
        {
            results.Fail(prefix, $"the raw replay does not draw the game's picture (mean difference {comparison.difference.meanAbsolute:0.00}, "
                + $"{comparison.difference.differingShare:P2} of pixels differ)");
        }
    }

    /// <summary>Keys <see cref="Report"/> sets, for sections that cannot run.</summary>
    public static IEnumerable<string> Keys(string prefix, bool texturePasses = true) =>
        [prefix + "_raw_frame_ms_median", prefix + "_over_raw_ratio", prefix + "_replay_pixel_diff_share",
            prefix + "_raw_ui_ms", prefix + "_raw_glyphs_ms", .. texturePasses ? [prefix + "_raw_minimap_ms"] : Array.Empty<string>()];
}
