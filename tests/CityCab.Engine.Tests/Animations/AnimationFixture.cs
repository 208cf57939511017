using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Testing;
using AnimationComponent = CityCab.Engine.Animations.Animation;

namespace CityCab.Engine.Tests.Animations;

/// <summary>A headless host stepping in 1/16 s frames (exact in binary) with one animated object.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Frame = 1f / 16f;

    public AnimationFixture()
    {
        host = TestHosts.Create(out CapturingLoggerProvider captured);
        log = captured;
        host.frameTime = Frame;
        root = host.CreateGameObject("Menu");
        animation = root.AddComponent<AnimationComponent>();
    }

    public HeadlessHost host { get; }
    public CapturingLoggerProvider log { get; }
    public GameObject root { get; }
    public AnimationComponent animation { get; }

    public float x => root.transform.localPosition.X;

    /// <summary>A clip moving the animated object's local x along a straight line.</summary>
    public static AnimationClip MoveX(string name, float from, float to, float seconds, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { wrapMode = mode };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, from, seconds, to));
        return clip;
    }

    public AnimationComponent Add(params AnimationClip[] clips)
    {
        foreach (AnimationClip clip in clips)
        {
            animation.AddClip(clip);
        }
        return animation;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Stands in for a UI rect: anchored position as a property, size delta as a field.</summary>
internal class FakeRect : Component
{
    public Vector2 anchoredPosition { get; set; }
#pragma warning disable CA1051 // a field on purpose: curves bind fields as well as properties
    public Vector2 sizeDelta;
#pragma warning restore CA1051
}

/// <summary>Stands in for a UI graphic with a colour.</summary>
internal class FakeGraphic : Behaviour
{
    public virtual Color color { get; set; } = Color.white;
}

/// <summary>A graphic subclass, as an image is of a graphic, overriding one accessor of the colour only.</summary>
internal sealed class FakeImage : FakeGraphic
{
    public override Color color => base.color;
}
