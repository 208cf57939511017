using System.Numerics;

namespace CityCab.Bench;

/// <summary>
/// The `engine` section's baseline: the bench scene's per-frame work written as plain C#, with no
/// engine: a virtual update on each of the spinners (the same angle arithmetic), and the overlays'
/// rectangle and label recorded into a list of commands that is then sorted by depth, as the GUI
/// pass does. The waiting sequences do nothing in a frame and have no counterpart.
/// </summary>
internal sealed class BareFrame
{
    private readonly Updatable[] _spinners;
    private readonly List<(int depth, int order, Vector4 rect, string? text)> _commands = new(64);
    private readonly int _overlays;
    private readonly Comparison<(int depth, int order, Vector4 rect, string? text)> _byDepth = static (a, b) =>
        a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order);

    public BareFrame(int spinners, int overlays)
    {
        _spinners = new Updatable[spinners];
        for (int i = 0; i < spinners; i++)
        {
            _spinners[i] = new Spinner();
        }
        _overlays = overlays;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        for (int i = 0; i < _spinners.Length; i++)
        {
            _spinners[i].Update(deltaTime);
        }
        _commands.Clear();
        for (int i = 0; i < _overlays; i++)
        {
            int depth = i % 3;
            _commands.Add((depth, _commands.Count, new Vector4(10, 10 + depth * 30, 200, 24), null));
            _commands.Add((depth, _commands.Count, new Vector4(14, 12 + depth * 30, 200, 20), "Fare"));
        }
        _commands.Sort(_byDepth);
    }

    private abstract class Updatable
    {
        public abstract void Update(float deltaTime);
    }

    private sealed class Spinner : Updatable
    {
        private float _angle;

        public override void Update(float deltaTime)
        {
            _angle += 30f * deltaTime;
            if (_angle > 360f)
            {
                _angle -= 360f;
            }
        }
    }
}
