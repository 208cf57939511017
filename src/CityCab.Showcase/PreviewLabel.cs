using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Game.Content;

namespace CityCab.Showcase;

/// <summary>The preview scene's title and frame rate, drawn with the immediate-mode GUI.</summary>
public sealed class PreviewLabel : Behaviour
{
    // One text per frame rate shown, made the first time it is needed.
    private static readonly string?[] _fpsTexts = new string?[1000];
    private string _fpsText = "";
    private float _smoothed = 1f / 60f;
    private int _shownFps = -1;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            _smoothed += (dt - _smoothed) * 0.05f;
        }
        int fps = (int)MathF.Round(1f / _smoothed);
        if (fps != _shownFps && Time.frameCount % 30 == 0)
        {
            // Checked twice a second at most, not every frame.
            _shownFps = fps;
            int slot = Math.Clamp(fps, 0, _fpsTexts.Length - 1);
            _fpsText = _fpsTexts[slot] ??= slot.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps";
        }
    }

    protected override void OnGUI()
    {
        var gui = Host.gui;
        gui.depth = 1;
        gui.DrawRect(new Rect(16, 16, 360, 78), new Color(0f, 0f, 0f, 0.55f));
        gui.depth = 0;
        gui.color = CityPalette.taxi.color;
        gui.Label(new Rect(30, 24, 340, 40), "CityCab", 36f);
        gui.color = Color.white;
        gui.Label(new Rect(32, 64, 340, 24), "Engine preview: city block", 18f);
        if (_fpsText.Length > 0)
        {
            gui.Label(new Rect(gui.screenWidth - 110, 20, 100, 24), _fpsText, 18f);
        }
    }
}
