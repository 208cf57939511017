using CityCab.Engine.Text;
using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Game.Content.Menu;
using CityCab.Game.Content.Ui;

namespace CityCab.Game.Scenes.Loading;

/// <summary>
/// The look the intro and the loading scene share: a picture filling the window (cropped, never
/// stretched), a dark band along the foot with the title on the left and "LOADING" with its dots
/// on the right. Build time only.
/// </summary>
internal static class LoadingScreen
{
    public static void Build(Scene scene, out RawImage picture, out Text loadingText)
    {
        scene.CreateGameObject("Loading Camera").AddComponent<Camera>().backgroundColor = Color.FromBytes(16, 18, 26);

        var canvas = UiObject.Create<Canvas>(scene.host, "Loading Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        RectTransform root = canvas.rectTransform;

        RectTransform frame = UiParts.Place(UiObject.Create(scene.host, "Picture Frame", root), 0, 0, 1, 1);
        RectTransform pictureRect = UiObject.Create(scene.host, "Picture", frame);
        UiParts.Place(pictureRect, 0, 0, 1, 1);
        picture = pictureRect.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var fitter = pictureRect.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
        fitter.aspectRatio = 16f / 9f;

        var band = UiObject.Create(scene.host, "Foot Band", root).gameObject.AddComponent<Image>();
        band.color = new Color(0.05f, 0.06f, 0.09f, 0.78f);
        band.raycastTarget = false;
        UiParts.Place(band.rectTransform, 0, 0, 1, 0, 0, 0, 0, -118);

        RectTransform titleRect = UiObject.Create(scene.host, "Title", band.rectTransform);
        var title = titleRect.gameObject.AddComponent<RawImage>();
        title.texture = HeaderPictures.all[0];
        title.raycastTarget = false;
        titleRect.anchorMin = titleRect.anchorMax = titleRect.pivot = new Vector2(0f, 0.5f);
        titleRect.anchoredPosition = new Vector2(28, 0);
        titleRect.sizeDelta = new Vector2(HeaderPictures.Width * 0.62f, HeaderPictures.Height * 0.62f);

        loadingText = UiParts.Label(scene.host, "Loading Text", band.rectTransform, "", 40, TextAnchor.MiddleLeft, Color.FromBytes(250, 196, 30));
        loadingText.fontStyle = FontStyle.Bold;
        RectTransform textRect = loadingText.rectTransform;
        textRect.anchorMin = textRect.anchorMax = textRect.pivot = new Vector2(1f, 0.5f);
        // Wide enough for three dots, left-aligned so the word does not shift as they come.
        textRect.anchoredPosition = new Vector2(-36, 0);
        textRect.sizeDelta = new Vector2(250, 60);
    }
}
