using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Showcase.Gallery;

/// <summary>Shows one word after another, so a fitted label visibly grows and shrinks.</summary>
public sealed class WordCycler : Behaviour
{
    public Text? label;
    public string[] words = [];
    public float interval = 1.2f;
    private float _next;
    private int _index;

    protected override void Update()
    {
        if (label is null || words.Length == 0 || Time.time < _next)
        {
            return;
        }
        _next = Time.time + interval;
        label.text = words[_index];
        _index = (_index + 1) % words.Length;
    }
}
