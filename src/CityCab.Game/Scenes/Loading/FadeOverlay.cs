using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.FrontEnd;

namespace CityCab.Game.Scenes.Loading;

/// <summary>The fade-in a scene carries so that every arrival opens from black. Build time only.</summary>
public static class FadeOverlay
{
    private static readonly Lazy<Texture2D> _black = new(() =>
    {
        var texture = new Texture2D(1, 1, "Fade Black");
        texture.SetPixel(0, 0, Color.black);
        texture.Apply();
        return texture;
    });

    /// <summary>Adds the overlay object ("Fade") to <paramref name="scene"/> and returns its component.</summary>
    public static Fading Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var fading = scene.CreateGameObject("Fade").AddComponent<Fading>();
        fading.fadeOutTexture = _black.Value;
        return fading;
    }
}
