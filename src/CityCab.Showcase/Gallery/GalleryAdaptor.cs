using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Showcase.Gallery;

/// <summary>
/// Fits the gallery's cards to the window: four columns of two rows when the canvas is wide,
/// two columns of four rows when it is tall. Runs only when the screen changes.
/// </summary>
public sealed class GalleryAdaptor : Behaviour
{
    public GridLayoutGroup? grid;
    public CanvasScaler? scaler;
    public float headerHeight = 56f;
    private int _screenVersion = -1;

    protected override void Update()
    {
        if (grid is null || scaler is null || Host.screen.version == _screenVersion)
        {
            return;
        }
        _screenVersion = Host.screen.version;
        float scale = scaler.ComputeScale(Host.screen.width, Host.screen.height);
        Vector2 canvas = new Vector2(Host.screen.width, Host.screen.height) / scale;
        bool wide = canvas.X >= canvas.Y;
        int columns = wide ? 4 : 2;
        int rows = wide ? 2 : 4;
        float spacing = grid.spacing.X;
        float width = (canvas.X - grid.padding.horizontal - spacing * (columns - 1)) / columns;
        float height = (canvas.Y - headerHeight - grid.padding.vertical - spacing * (rows - 1)) / rows;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.cellSize = new Vector2(MathF.Floor(width), MathF.Floor(height));
    }
}
