using CityCab.Backend.Raylib.Replay;

namespace CityCab.Bench;

/// <summary>
/// Medians of the game's frames and of their raw replay in one interleaved run, the replay's picture
/// check, what the recorded frame submitted, and what drawing the UI, its glyphs and the passes into
/// render textures cost within the replay (milliseconds).
/// </summary>
internal readonly record struct RawComparison(double gameMedian, double rawMedian, PixelDifference difference, RawFrameCounts counts,
    double uiMs, double glyphsMs, double textureMs);
