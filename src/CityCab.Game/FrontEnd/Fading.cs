using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// A full-screen fade overlay drawn through the immediate GUI: its texture over the whole window
/// at an opacity that moves toward clear (fade in) or covered (fade out) at <see cref="fadeSpeed"/>
/// per second of game time. A scene that carries it starts covered and clears in 1.25 s. Main
/// thread; each GUI pass records one texture command and allocates nothing.
/// </summary>
public sealed class Fading : Behaviour
{
    /// <summary>The picture drawn over the window; nothing is drawn while it is unset.</summary>
    public Texture2D? fadeOutTexture;

    /// <summary>Change of opacity per second.</summary>
    public float fadeSpeed = 0.8f;

#pragma warning disable IDE1006 // named as the game describes it
    private readonly int drawDepth = -1000;
    private float alpha = 1f;
    private float fadeDir = -1f;
#pragma warning restore IDE1006

    /// <summary>The overlay's current opacity, 0 to 1.</summary>
    public float opacity => alpha;

    protected override void Start() => fadeDir = -1f;

    protected override void OnGUI()
    {
        alpha = Math.Clamp(alpha + (fadeDir * fadeSpeed * Time.deltaTime), 0f, 1f);
        if (float.IsNaN(alpha))
        {
            alpha = 0f;
        }
        var gui = Host.gui;
        Color current = gui.color;
        gui.color = new Color(current.r, current.g, current.b, alpha);
        gui.depth = drawDepth;
        if (fadeOutTexture is { } texture)
        {
            gui.DrawTexture(new Rect(0, 0, gui.screenWidth, gui.screenHeight), texture);
        }
    }

    /// <summary>Sets the direction (-1 toward clear, 1 toward covered) and returns the speed, so a caller can tell how long the fade takes.</summary>
    public float BeginFade(int direction)
    {
        fadeDir = direction;
        return fadeSpeed;
    }

    /// <summary>Fades toward covered.</summary>
    public void EndFade() => fadeDir = 1f;
}
