using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.UI;
using CityCab.Testing;

namespace CityCab.Engine.Tests.UI;

/// <summary>A headless host with one screen-sized canvas (one canvas unit per pixel) and helpers to tap and move the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 800, int height = 600)
    {
        host = TestHosts.Create();
        host.screen.Set(width, height, 96f);
        canvas = UiObject.Create<Canvas>(host, "Canvas");
        root = canvas.rectTransform;
    }

    public HeadlessHost host { get; }
    public Canvas canvas { get; }
    public RectTransform root { get; }
    public UiSystem ui => host.ui;

    public RectTransform Add(string name, RectTransform? parent = null) => UiObject.Create(host, name, parent ?? root);

    public T Add<T>(string name, RectTransform? parent = null) where T : CityCab.Engine.Core.Component, new() =>
        UiObject.Create<T>(host, name, parent ?? root);

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>Moves the mouse to a screen point (origin top left) and runs a frame.</summary>
    public void MoveTo(float x, float y, bool held = false)
    {
        host.input.FeedPointer(new Vector2(x, y), held, Vector2.Zero);
        Step();
    }

    /// <summary>Presses and releases the mouse at a screen point, one frame each.</summary>
    public void Tap(float x, float y)
    {
        MoveTo(x, y, held: true);
        MoveTo(x, y, held: false);
    }

    public void Touch(int finger, float x, float y, TouchPhase phase)
    {
        host.input.FeedTouches([new Touch(finger, new Vector2(x, y), phase)]);
        Step();
    }

    public void Dispose() => host.Dispose();
}
