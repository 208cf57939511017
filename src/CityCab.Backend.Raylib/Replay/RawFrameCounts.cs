namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// What one recorded frame submitted. The main pass is the last 3D pass into the window; passes
/// into render textures (the mini-map) are summed. UI counts cover every 2D step after the last 3D
/// pass: quads, the glyph quads among them, shapes, and how often the bound texture changed.
/// </summary>
public readonly record struct RawFrameCounts(
    int mainPassDrawCalls,
    int mainPassTriangles,
    int texturePassDrawCalls,
    int texturePasses,
    int uiQuads,
    int uiGlyphs,
    int uiShapes,
    int uiTextureSwitches);
