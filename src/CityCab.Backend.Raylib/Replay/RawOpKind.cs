namespace CityCab.Backend.Raylib.Replay;

/// <summary>What one recorded drawing step does; each maps to the raylib calls the frame made.</summary>
internal enum RawOpKind : byte
{
    // 2D, into raylib's batch.
    ClearBackground,
    BeginScissor,
    EndScissor,
    TexturePro,
    RectangleRec,
    RectangleRounded,
    GradientV,
    Circle,
    Ellipse,
    CircleLines,
    Ring,
    LineEx,

    // Render textures.
    TargetBegin,
    TargetEnd,

    // A 3D pass of the scene renderer.
    PassClear,
    PassBegin,
    Material,
    Cull,
    Translucent,
    DrawChunk,
    DrawBatch,
    PassEnd,
}
