namespace CityCab.Engine.Gui;

/// <summary>What one immediate-mode draw call asked for; <see cref="GuiCommand"/> tells which of its fields each kind reads.</summary>
public enum GuiCommandKind
{
    /// <summary>A filled rectangle: <c>rect</c>, <c>color</c>.</summary>
    Rectangle,

    /// <summary>A texture stretched into <c>rect</c>, tinted by <c>color</c>.</summary>
    Texture,

    /// <summary>Text with its top-left corner at <c>rect</c>'s: <c>text</c>, <c>fontSize</c>, <c>bold</c>, <c>color</c>.</summary>
    Label,

    /// <summary>A filled rectangle with round corners: <c>rect</c>, <c>color</c>; <c>shape</c> is the roundness (0 square to 1 fully round ends).</summary>
    RoundedRectangle,

    /// <summary>A rectangle shaded from <c>color</c> at its top edge to <c>color2</c> at its bottom edge.</summary>
    VerticalGradient,

    /// <summary>A filled ellipse inscribed in <c>rect</c> (a circle when it is square), in <c>color</c>.</summary>
    Ellipse,

    /// <summary>The outline of the circle inscribed in the square <c>rect</c>, in <c>color</c>; <c>shape</c> is the line's thickness in pixels, inside the radius.</summary>
    CircleOutline,

    /// <summary>
    /// A straight line from (<c>rect.x</c>, <c>rect.y</c>) to (<c>rect.xMax</c>, <c>rect.yMax</c>) (the size may be
    /// negative), in <c>color</c>; <c>shape</c> is its thickness in pixels.
    /// </summary>
    Line,
}
