using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The road messages' one clip, shared by all three: the message pops up from small with a little
/// overshoot, rises while it holds, then fades out and folds away. It drives the holder's scale and
/// height, its "Pill" backdrop's alpha and its "Text" alpha, so each message keeps its own colour.
/// </summary>
internal static class RoadMessageClips
{
    public const string PopName = "Pop";

    /// <summary>The message's height above the screen's middle at the moment it has popped up.</summary>
    public const float RestY = 150f;

    private static readonly Lazy<AnimationClip> _pop = new(Build);

    public static AnimationClip pop => _pop.Value;

    private static AnimationClip Build()
    {
        var clip = new AnimationClip(PopName) { wrapMode = WrapMode.Once };
        var scale = new AnimationCurve(
            new Keyframe(0f, 0.4f), new Keyframe(0.14f, 1.15f), new Keyframe(0.28f, 1f), new Keyframe(1.74f, 1f), new Keyframe(1.8f, 0f));
        clip.SetCurve("", typeof(Transform), "localScale.x", scale);
        clip.SetCurve("", typeof(Transform), "localScale.y", scale);
        clip.SetCurve("", typeof(RectTransform), "anchoredPosition.y",
            new AnimationCurve(new Keyframe(0f, RestY - 30f), new Keyframe(0.14f, RestY), new Keyframe(1.8f, RestY + 60f)));
        clip.SetCurve("Text", typeof(Text), "color.a",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(1.3f, 1f), new Keyframe(1.74f, 0f)));
        clip.SetCurve("Pill", typeof(Image), "color.a",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 0.8f), new Keyframe(1.3f, 0.8f), new Keyframe(1.74f, 0f)));
        return clip;
    }
}
