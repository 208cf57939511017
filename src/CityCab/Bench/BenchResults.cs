using System.Text.Json;

namespace CityCab.Bench;

/// <summary>
/// The keys and values one benchmark run reports, in the order they were added, written as
/// one JSON object. A value is a number or null (not measurable here, such as a window
/// without a display).
/// </summary>
internal sealed class BenchResults
{
    private readonly List<KeyValuePair<string, double?>> _values = [];
    private readonly List<string> _failures = [];

    /// <summary>Checks the sections ran that did not hold (a replay that draws another picture), one line each.</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>Marks a section as failed: the run still prints its figures, and exits non-zero.</summary>
    public void Fail(string section, string reason) => _failures.Add($"{section}: {reason}");

    /// <summary>Adds or replaces a key.</summary>
    public void Set(string key, double? value)
    {
        int i = _values.FindIndex(kv => kv.Key == key);
        var pair = new KeyValuePair<string, double?>(key, value is { } v && double.IsFinite(v) ? Math.Round(v, 3) : null);
        if (i >= 0)
        {
            _values[i] = pair;
        }
        else
        {
            _values.Add(pair);
        }
    }

    public double? this[string key] => _values.Find(kv => kv.Key == key).Value;

    public IReadOnlyList<KeyValuePair<string, double?>> Values => _values;

    /// <summary>The results as one JSON object on one line.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is { } v)
                {
                    writer.WriteNumber(key, v);
                }
                else
                {
                    writer.WriteNull(key);
                }
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
