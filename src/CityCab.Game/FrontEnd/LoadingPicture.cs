using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

/// <summary>The loaders' shared step: one of their pictures, chosen at random, into their image.</summary>
internal static class LoadingPicture
{
    /// <summary>The dots' step, in seconds of game time.</summary>
    public const float DotSeconds = 0.5f;

    /// <summary>The text the dots are added to.</summary>
    public const string Text = "LOADING";

    /// <summary>
    /// Shows a picture taken uniformly from <paramref name="textures"/> in <paramref name="image"/>.
    /// With no pictures the image is hidden and a warning written: the loader still goes on.
    /// </summary>
    public static void ShowRandom(GameRandom random, RawImage? image, Texture2D[]? textures, ILogger log)
    {
        if (!EngineObject.IsAlive(image))
        {
            return;
        }
        if (textures is not { Length: > 0 })
        {
            log.LogWarning("The loading screen has no pictures; it shows none");
            image!.enabled = false;
            return;
        }
        Texture2D? picture = textures[random.Range(0, textures.Length)];
        image!.texture = picture;
        image.enabled = picture is not null;
    }
}
