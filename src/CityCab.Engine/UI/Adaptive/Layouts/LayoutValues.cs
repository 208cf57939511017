/*
 * Converts one setting at a time between a state's property value and JSON. SettingsOf and KeyOf
 * decide which properties take part and under which key, Write picks the JSON form from the
 * value's runtime type, and TryRead picks the parser from the property's declared type. A new kind
 * of setting therefore needs a branch in both, in matching form. Paths and names become objects
 * again through the LayoutReferences that is passed in. Values that do not fit are reported
 * through TryRead's result and problem text, not by throwing.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// How a state's settings look in a layout file: numbers, booleans and texts as themselves,
/// vectors and colours as arrays, anchors as {"min", "max"}, padding as [left, right, top, bottom],
/// objects in the scene (a parent, a scroll view's content, a scrollbar) by their path, and
/// sprites, fonts and materials by name. The settings are a state's public properties beyond
/// its id and clean flag, named in lower camel case, in their declared order.
/// </summary>
internal static class LayoutValues
{
    /// <summary>
    /// Reflection and sorting are done once per state type. The cached array itself is handed out,
    /// so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> _settings = new();

    /// <summary>The settings of a state kind, in declared order.</summary>
    public static PropertyInfo[] SettingsOf(Type stateType) => _settings.GetOrAdd(stateType, static t =>
        [.. t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.DeclaringType != typeof(StateData) && p.CanRead && p.CanWrite)
            .OrderBy(p => p.MetadataToken)]);

    /// <summary>
    /// Lowers only the first letter: "MinWidth" gives "minWidth". The invariant form keeps keys the
    /// same on every machine; under Turkish rules a leading "I" would become a dotless one.
    /// </summary>
    public static string KeyOf(PropertyInfo p) => char.ToLowerInvariant(p.Name[0]) + p.Name[1..];

    /// <summary>
    /// A nullable setting arrives boxed, as null or as its plain value, so no case for nullables is
    /// needed. A type without a case is written as null.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case float f:
                // The JSON writer throws on NaN and infinity, so those are written as 0.
                w.WriteNumberValue(float.IsFinite(f) ? f : 0f);
                break;
            case Vector2 v:
                Floats(w, v.X, v.Y);
                break;
            case Vector3 v:
                Floats(w, v.X, v.Y, v.Z);
                break;
            case Color c:
                Floats(w, c.r, c.g, c.b, c.a);
                break;
            case Anchors a:
                w.WriteStartObject();
                w.WritePropertyName("min");
                Write(w, a.Min);
                w.WritePropertyName("max");
                Write(w, a.Max);
                w.WriteEndObject();
                break;
            case RectOffset o:
                // The order must match the RectOffset constructor call in TryRead. Whole values
                // print without a decimal point, 8 as "8", which the whole-number check there
                // accepts.
                Floats(w, o.left, o.right, o.top, o.bottom);
                break;
            case Component c:
                // Only the object's path is stored; which component is meant comes from the
                // property's type when the path is resolved.
                w.WriteStringValue(LayoutPaths.PathOf(c.transform));
                break;
            case Sprite s:
                w.WriteStringValue(s.name);
                break;
            case Font f:
                w.WriteStringValue(f.name);
                break;
            case Material m:
                w.WriteStringValue(m.name);
                break;
            default:
                w.WriteNullValue();
                break;
        }
    }

    /// <summary>Reads a value of <paramref name="type"/>; false (with <paramref name="problem"/>) when the file's value does not fit.</summary>
    public static bool TryRead(JsonElement e, Type type, LayoutReferences refs, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        // Unwraps float? to float and the like, so the comparisons below serve both forms.
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string))
        {
            // The kind is checked first because GetString throws on a number, an array or an
            // object.
            return Kind(e, JsonValueKind.String, out problem) && Set(out value, e.GetString()!);
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = e.GetBoolean();
                return true;
            }
            problem = "must be true or false";
            return false;
        }
        if (t == typeof(int))
        {
            // TryGetInt32 throws on anything but a number, hence the order. It returns false for
            // 1.5 and for 3000000000, which is beyond int.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i))
            {
                value = i;
                return true;
            }
            problem = "must be a whole number";
            return false;
        }
        if (t == typeof(float))
        {
            if (Float(e, out float f))
            {
                value = f;
                return true;
            }
            problem = "must be a number";
            return false;
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color))
        {
            int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            // Sized for the largest case, a colour, and sliced to n, so the length check in Floats
            // demands exactly n elements.
            Span<float> f = stackalloc float[4];
            if (!Floats(e, f[..n]))
            {
                problem = $"must be an array of {n} numbers";
                return false;
            }
            value = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? new Vector3(f[0], f[1], f[2]) : new Color(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (t == typeof(Anchors))
        {
            Span<float> min = stackalloc float[2];
            Span<float> max = stackalloc float[2];
            // Both members are required and matched case-sensitively; other members are ignored.
            // TryGetProperty throws on a non-object, so the kind check has to come first.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("min", out JsonElement mn) && e.TryGetProperty("max", out JsonElement mx)
                && Floats(mn, min) && Floats(mx, max))
            {
                value = new Anchors { Min = new Vector2(min[0], min[1]), Max = new Vector2(max[0], max[1]) };
                return true;
            }
            problem = "must be {\"min\": [x, y], \"max\": [x, y]}";
            return false;
        }
        if (t == typeof(RectOffset))
        {
            // All four elements are checked before any is converted, so GetInt32 below cannot
            // throw.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4 && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out _)))
            {
                int[] p = [.. e.EnumerateArray().Select(x => x.GetInt32())];
                value = new RectOffset(p[0], p[1], p[2], p[3]);
                return true;
            }
            problem = "must be [left, right, top, bottom] in whole numbers";
            return false;
        }
        // Only types not handled above get here, so null means an empty reference: success with a
        // null value.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return true; // no reference
        }
        if (!Kind(e, JsonValueKind.String, out problem))
        {
            return false;
        }
        string name = e.GetString()!;
        // The lookup uses the type as well as the name, so a sprite and a font may share a name.
        value = refs.Resolve(t, name);
        if (value is null)
        {
            problem = $"names '{name}', which this scene does not have";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Wraps an assignment as a true expression, so it can follow a check after &amp;&amp;.
    /// </summary>
    private static bool Set(out object? value, object v)
    {
        value = v;
        return true;
    }

    private static bool Kind(JsonElement e, JsonValueKind kind, out string? problem)
    {
        problem = e.ValueKind == kind ? null : $"must be a {kind.ToString().ToLowerInvariant()}";
        return problem is null;
    }

    /// <summary>
    /// Goes through double and then checks the narrowed result: 1e39 is a valid double but becomes
    /// infinity as a float, so it is refused.
    /// </summary>
    private static bool Float(JsonElement e, out float f)
    {
        f = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
        {
            return false;
        }
        f = (float)d;
        return float.IsFinite(f);
    }

    /// <summary>
    /// The length check keeps the index inside the span. On failure the span may be partly filled,
    /// as with [1, "x"], so callers use it only after true.
    /// </summary>
    private static bool Floats(JsonElement e, Span<float> into)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length)
        {
            return false;
        }
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            if (!Float(x, out into[i++]))
            {
                return false;
            }
        }
        return true;
    }

    // Vectors go on one line, so a layout file reads (and diffs) an element to a screen.
    private static void Floats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        // Built by hand because an indenting writer would put each element on its own line.
        var b = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            float f = values[i];
            // -0 reads as 0, and nothing but finite numbers goes into the file.
            f = float.IsFinite(f) && f != 0f ? f : 0f;
            // The invariant culture keeps the decimal point; a decimal comma would turn 0.5 into
            // two elements. "R" prints digits that read back as the same float.
            b.Append(i == 0 ? "" : ", ").Append(f.ToString("R", CultureInfo.InvariantCulture));
        }
        w.WriteRawValue(b.Append(']').ToString());
    }
}
