/*
 * Plays clips through the Animation component on a headless host and checks the values that reach
 * the animated objects. Most tests build an AnimationFixture, add clips, start them with Play or
 * CrossFade, then step the host and read back the transform, the states' time and weight, and
 * whether they still play. A step is 1/16 s, so 4 frames are 0.25 s and 16 are one second; the
 * expected numbers follow from that. Nothing advances between steps, so speed, time and weight can
 * be set up freely before the next one.
 */
using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using Microsoft.Extensions.Logging;
using AnimationComponent = CityCab.Engine.Animations.Animation;

namespace CityCab.Engine.Tests.Animations;

public sealed class AnimationPlaybackTests
{
    /// <summary>
    /// Tolerance for values that come out of blending or curve arithmetic. Checks without it demand
    /// the exact value, mostly at the end of a clip or fade.
    /// </summary>
    private const float Eps = 1e-4f;

    [Fact]
    public void Cross_fade_blends_by_weight_and_ends_on_the_target_clip()
    {
        using var f = new AnimationFixture();
        // Both clips hold a constant value, so x depends on the weights alone and not on how far
        // either clip has run.
        AnimationComponent anim = f.Add(
            AnimationFixture.MoveX("A", 10f, 10f, 1f, WrapMode.Loop),
            AnimationFixture.MoveX("B", 20f, 20f, 1f, WrapMode.Loop));
        anim.Play("A");
        f.host.StepFrames(1);
        Assert.Equal(10f, f.x);

        Assert.True(anim.CrossFade("B", 0.25f));
        // Two frames are half of the 0.25 s fade: 0.5 * 10 + 0.5 * 20 = 15.
        f.host.StepFrames(2);
        Assert.Equal(0.5f, anim["A"]!.weight, Eps);
        Assert.Equal(0.5f, anim["B"]!.weight, Eps);
        Assert.Equal(15f, f.x, Eps);
        Assert.True(anim.IsPlaying("A") && anim.IsPlaying("B"));

        // The fade is now complete. The faded-out clip has to stop, although it loops and would
        // never end by itself.
        f.host.StepFrames(2);
        Assert.Equal(0f, anim["A"]!.weight);
        Assert.Equal(1f, anim["B"]!.weight);
        Assert.False(anim.IsPlaying("A"));
        Assert.True(anim.IsPlaying("B"));
        Assert.Equal(20f, f.x);

        f.host.StepFrames(5);
        Assert.Equal(20f, f.x);
    }

    [Fact]
    public void A_clip_shorter_than_its_fade_still_ends_on_its_last_value()
    {
        // A panel clip of 2 frames cross-faded in over 4 from a standing start: it blends in
        // from where the panel is and must not stop part-way blended.
        using var f = new AnimationFixture();
        f.root.transform.localPosition = new Vector3(-4f, 0f, 0f);
        // The clip ends after 2 frames, when the 4-frame fade is only half done. If the state were
        // dropped at that point, x would stay short of 8.
        AnimationComponent anim = f.Add(AnimationFixture.MoveX("Open", 0f, 8f, 2 * AnimationFixture.Frame));
        anim.CrossFade("Open", 4 * AnimationFixture.Frame);
        f.host.StepFrames(1);
        Assert.InRange(f.x, -4f, 8f);
        Assert.NotEqual(-4f, f.x);
        f.host.StepFrames(3);
        Assert.Equal(8f, f.x);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, anim["Open"]!.weight);
        // After clip and fade are over, the object keeps the final pose instead of returning to
        // -4.
        f.host.StepFrames(3);
        Assert.Equal(8f, f.x);
    }

    [Fact]
    public void A_clip_played_backward_runs_from_its_end_to_time_zero_and_its_start_value()
    {
        using var f = new AnimationFixture();
        AnimationComponent anim = f.Add(AnimationFixture.MoveX("Taxi", 0f, 10f, 1f));
        AnimationState taxi = anim["Taxi"]!;

        // Fresh clip at negative speed: starts at its length.
        taxi.speed = -1f;
        // The state's time is still 0 here, so Play has to move it to the clip's length; otherwise
        // a backward clip would finish at once. One frame later the time is 15/16 and x is 9.375.
        anim.Play("Taxi");
        f.host.StepFrames(1);
        Assert.Equal(1f - AnimationFixture.Frame, taxi.time);
        Assert.Equal(10f * (1f - AnimationFixture.Frame), f.x, Eps);
        f.host.StepSeconds(1.5f);
        Assert.Equal(0f, taxi.time);
        Assert.Equal(0f, f.x);
        Assert.False(anim.IsPlaying("Taxi"));

        // Forward to the end, then back again as a menu does it: speed -1, time = length, cross-fade.
        taxi.speed = 1f;
        anim.CrossFade("Taxi");
        // A finished forward clip leaves its time at the length and is not rewound to 0.
        f.host.StepSeconds(1.5f);
        Assert.Equal(10f, f.x);
        Assert.Equal(taxi.length, taxi.time);
        Assert.False(anim.isPlaying);

        taxi.speed = -1f;
        taxi.time = taxi.length;
        anim.CrossFade("Taxi");
        // Eight frames take the time from 1 back to 0.5, where the clip's own value is 5. The
        // range does not pin down what the cross-fade adds.
        f.host.StepFrames(8);
        Assert.InRange(f.x, 4f, 6f);
        f.host.StepSeconds(1.5f);
        Assert.Equal(0f, taxi.time);
        Assert.Equal(0f, f.x);
        Assert.False(anim.isPlaying);

        // Played forward again, a clip finished at its start end starts from 0.
        taxi.speed = 1f;
        anim.Play("Taxi");
        f.host.StepFrames(4);
        Assert.Equal(0.25f, taxi.time);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_playing_clips_and_fades()
    {
        using var f = new AnimationFixture();
        AnimationComponent anim = f.Add(
            AnimationFixture.MoveX("Slide", 0f, 10f, 1f, WrapMode.Loop),
            AnimationFixture.MoveX("Hold", 3f, 3f, 1f, WrapMode.Loop));
        anim.Play("Slide");
        f.host.StepFrames(4);
        Assert.Equal(2.5f, f.x, Eps);

        // Frames still run with a time scale of zero, but they add no time, so the clip stays at
        // 0.25 s and x at 2.5.
        f.host.time.timeScale = 0f;
        f.host.StepFrames(10);
        Assert.Equal(0.25f, anim["Slide"]!.time);
        Assert.Equal(2.5f, f.x, Eps);

        // A fade begun while time stands still is accepted but makes no progress: the old clip
        // keeps its full weight and the new one has none. Once time runs again, 4 frames complete
        // the 0.25 s fade.
        anim.CrossFade("Hold", 0.25f);
        f.host.StepFrames(10);
        Assert.Equal(1f, anim["Slide"]!.weight);
        Assert.Equal(0f, anim["Hold"]!.weight);
        Assert.Equal(0.25f, anim["Slide"]!.time);

        f.host.time.timeScale = 1f;
        f.host.StepFrames(4);
        Assert.Equal(3f, f.x, Eps);
        Assert.False(anim.IsPlaying("Slide"));
    }

    /// <summary>
    /// Twenty frames are 1.25 s of a 1 s clip. Default and Once stop at the end value 1,
    /// ClampForever holds it and still counts as playing, Loop wraps to 0.25 and PingPong turns
    /// back to 0.75. Four frames backward in a loop give 0.75, and four at double speed give 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 1f, 20, 1f, false)]
    [InlineData(WrapMode.Once, 1f, 20, 1f, false)]
    [InlineData(WrapMode.ClampForever, 1f, 20, 1f, true)]
    [InlineData(WrapMode.Loop, 1f, 20, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1f, 20, 0.75f, true)]
    [InlineData(WrapMode.Loop, -1f, 4, 0.75f, true)]
    [InlineData(WrapMode.Once, 2f, 4, 0.5f, true)]
    public void Wrap_modes_and_speed_decide_where_a_clip_is_after_its_end(WrapMode mode, float speed, int frames, float expectedX, bool stillPlaying)
    {
        using var f = new AnimationFixture();
        AnimationComponent anim = f.Add(AnimationFixture.MoveX("Clip", 0f, 1f, 1f, mode));
        anim["Clip"]!.speed = speed;
        anim.Play("Clip");
        f.host.StepFrames(frames);
        Assert.Equal(expectedX, f.x, Eps);
        Assert.Equal(stillPlaying, anim.isPlaying);
    }

    [Fact]
    public void Curves_bind_to_nested_children_rect_values_colour_alpha_and_transform_values()
    {
        using var f = new AnimationFixture();
        GameObject panel = f.host.CreateGameObject("Panel", f.root.transform);
        GameObject child = f.host.CreateGameObject("Child", panel.transform);
        // A same-named object elsewhere must not be driven.
        GameObject decoy = f.host.CreateGameObject("Child");
        FakeImage decoyImage = decoy.AddComponent<FakeImage>();
        // FakeImage overrides only the getter of color, so writing the alpha has to reach the
        // setter inherited from FakeGraphic.
        FakeImage image = child.AddComponent<FakeImage>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        FakeRect rect = child.AddComponent<FakeRect>();
        rect.anchoredPosition = new Vector2(7f, 0f);
        rect.sizeDelta = new Vector2(10f, 5f);

        var clip = new AnimationClip("Fade");
        // By the base type's name, as a curve on a graphic reaches an image.
        clip.SetCurve("Panel/Child", "FakeGraphic", "color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Panel/Child", typeof(FakeRect), "anchoredPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 100f));
        // The component is given by its type's name and the member with an m_ prefix and a
        // capital, yet the curve must drive the public field sizeDelta.
        clip.SetCurve("Panel/Child", "FakeRect", "m_SizeDelta.x", AnimationCurve.Linear(0f, 10f, 1f, 30f));
        clip.SetCurve("Panel", typeof(Transform), "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 2f));
        clip.SetCurve("Panel", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        f.Add(clip).Play("Fade");

        // Halfway through the clip each driven component is at its midpoint. The others, such as
        // the colour's red, the position's x and the height of 5, must keep the values set above,
        // so a curve may not overwrite a whole vector or colour.
        f.host.StepFrames(8);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);
        Assert.Equal(new Vector2(7f, 50f), rect.anchoredPosition);
        Assert.Equal(new Vector2(20f, 5f), rect.sizeDelta);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), panel.transform.localScale);
        Assert.Equal(Color.white, decoyImage.color);

        f.host.StepFrames(10);
        Assert.Equal(0f, image.color.a);
        Quaternion expected = EulerAngles.ToQuaternion(0f, 90f, 0f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. The limit allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, panel.transform.localRotation)) > 0.99999f);
        Assert.Equal(Vector3.Zero, f.root.transform.localPosition);
    }

    [Fact]
    public void Missing_targets_and_clip_names_are_logged_while_the_rest_plays()
    {
        using var f = new AnimationFixture();
        var clip = new AnimationClip("Move");
        // This path and the component named on the next line can only be looked up on a real
        // hierarchy, so SetCurve accepts both and the warnings are checked after playing.
        clip.SetCurve("Nope/Gone", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("", "FakeGraphic", "color.a", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        AnimationComponent anim = f.Add(clip);

        // An unknown clip name is no exception: both calls return false and a warning names the
        // clip.
        Assert.False(anim.Play("Missing"));
        Assert.False(anim.CrossFade("Missing"));
        Assert.True(f.log.Has(LogLevel.Warning, "Missing"));

        anim.Play("Move");
        f.host.StepFrames(20);
        Assert.Equal(4f, f.root.transform.localPosition.Y);
        Assert.True(f.log.Has(LogLevel.Warning, "Nope/Gone"));
        Assert.True(f.log.Has(LogLevel.Warning, "has no FakeGraphic"));
    }

    [Theory]
    [InlineData("nonsense.x")]
    [InlineData("localPosition.q")]
    [InlineData("localPosition.w")]
    [InlineData("localRotation.x")]
    [InlineData("position.x.y")]
    public void Curves_bound_by_type_are_checked_when_set(string property)
    {
        var clip = new AnimationClip("Bad");
        // With the type known, a bad property is refused before any object exists. For instance,
        // localPosition.w fails because a Vector3 has only x, y and z, and localRotation.x is
        // refused although quaternions do have an x.
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(Transform), property, AnimationCurve.Constant(0f, 1f, 0f)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(string), "Length", AnimationCurve.Constant(0f, 1f, 0f)));
        // A refused curve must leave nothing behind in the clip.
        Assert.True(clip.empty);
    }

    [Fact]
    public void Instantiate_shares_clips_and_plays_the_copy_on_its_own_hierarchy()
    {
        using var f = new AnimationFixture();
        GameObject template = f.host.CreateGameObject("Taxi");
        GameObject body = f.host.CreateGameObject("Body", template.transform);
        var clip = new AnimationClip("Drive");
        clip.SetCurve("Body", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, 5f));
        var anim = template.AddComponent<AnimationComponent>();
        anim.clip = clip;
        // The template is switched off before any frame runs, so its own clip does not play. The
        // copy is switched on separately below, and that alone starts its clip, as no test line
        // calls Play.
        template.SetActive(false);

        GameObject copy = f.host.Instantiate(template);
        copy.SetActive(true);
        var copyAnim = copy.GetComponent<AnimationComponent>()!;
        Assert.Same(clip, copyAnim.GetClip("Drive"));
        // The clip is shared, but the state with its time, weight and speed belongs to one
        // component, so playing the copy cannot move the template.
        Assert.NotSame(anim["Drive"], copyAnim["Drive"]);

        f.host.StepSeconds(1.5f);
        Assert.Equal(5f, copy.transform.Find("Body")!.localPosition.Z);
        Assert.Equal(0f, body.transform.localPosition.Z);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Sample_writes_the_pose_of_a_state_at_once()
    {
        using var f = new AnimationFixture();
        AnimationComponent anim = f.Add(AnimationFixture.MoveX("Pose", 0f, 10f, 1f));
        AnimationState pose = anim["Pose"]!;
        // Play is not called, so the state is enabled and given full weight by hand. Sample then
        // writes x without a host step: 0.3 of the clip's length gives 3.
        pose.enabled = true;
        pose.weight = 1f;
        pose.normalizedTime = 0.3f;
        anim.Sample();
        Assert.Equal(3f, f.x, Eps);
    }
}
