namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// The benchmark's baseline: a frame's drawing, recorded as it is submitted, and played back with
/// nothing but raylib calls (no engine, no scene, no layout, no culling), so the engine's own cost
/// shows as the ratio of the two on the same machine at the same moment. Main thread, outside a frame.
/// </summary>
public interface IRawFrameReplay
{
    /// <summary>Records everything the next rendered frame draws, replacing the last recording; with <paramref name="keepPixels"/> it also keeps that frame's picture.</summary>
    void RecordNextFrame(bool keepPixels);

    /// <summary>True once a frame has been recorded.</summary>
    bool hasRecording { get; }

    /// <summary>What the recorded frame submitted.</summary>
    RawFrameCounts counts { get; }

    /// <summary>
    /// Draws the recorded frame again and presents it, as the game's frame did (buffer swap
    /// included). Returns the wall time in seconds. With <paramref name="keepPixels"/> the picture
    /// is read back before presenting (do not time such a frame). <paramref name="parts"/> leaves
    /// parts out, to see what each costs; a picture check needs them all. Allocates nothing once it
    /// has replayed a frame of this size.
    /// </summary>
    double ReplayFrame(bool keepPixels, RawReplayParts parts = RawReplayParts.All);

    /// <summary>The recorded frame's picture against the last replayed one (both kept with <c>keepPixels</c>).</summary>
    PixelDifference CompareKeptPictures();
}
