namespace CityCab.Backend.Raylib.Replay;

/// <summary>Which parts of a recorded frame a replay draws, to see what each part costs.</summary>
[Flags]
public enum RawReplayParts
{
    /// <summary>The 3D passes into the window.</summary>
    WindowPasses = 1,

    /// <summary>The 3D passes into render textures (the mini-map).</summary>
    TexturePasses = 2,

    /// <summary>2D quads and shapes other than glyphs, drawn after the 3D passes (UI panels, images, the GUI).</summary>
    UiQuads = 4,

    /// <summary>Glyph quads of the UI and the GUI.</summary>
    UiGlyphs = 8,

    All = WindowPasses | TexturePasses | UiQuads | UiGlyphs,
}
