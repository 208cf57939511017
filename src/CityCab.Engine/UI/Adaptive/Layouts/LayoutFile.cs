using System.Buffers;
using System.Collections;
using System.Reflection;
using System.Text.Json;
using CityCab.Engine.Core;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// A scene's layout file: the stored fields of every switcher in the scene, keyed by the stable
/// path of its object and its kind.
/// <code>
/// { "format": 1, "scene": "PlayArea",
///   "elements": {
///     "PlayArea Canvas/PlayAreaMenu/Trip": {
///       "RectTransformSwitcher": { "statesSet": 0, "previousStatesSet": 0, "currentStateId": "Landscape",
///         "states": [ { "id": "Portrait", "clean": false, "anchoredPosition": [16, -92], ... }, ... ] } } } }
/// </code>
/// Reading treats the file as hostile: a file that is not JSON, or whose top level is not of this
/// shape, changes nothing; within it, an unknown path, kind, key or a value of the wrong type is
/// skipped with a warning and the rest is loaded. Not on a per-frame path.
/// </summary>
public static class LayoutFile
{
    public const int Format = 1;

    /// <summary>The largest file read; a layout of a few hundred elements is well under it.</summary>
    public const int MaxBytes = 4 << 20;

    private static readonly JsonDocumentOptions _options = new() { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's text for every switcher of <paramref name="scene"/> (active or not), in scene order.</summary>
    public static byte[] Write(Scene scene)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("scene", scene.name);
            w.WriteStartObject("elements");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (GameObject root in scene.rootObjects)
            {
                foreach (Transform t in root.GetComponentsInChildren<Transform>(includeInactive: true))
                {
                    Switcher[] switchers = t.gameObject.GetComponents<Switcher>();
                    if (switchers.Length == 0)
                    {
                        continue;
                    }
                    string path = LayoutPaths.PathOf(t);
                    if (!seen.Add(path))
                    {
                        continue;
                    }
                    w.WriteStartObject(path);
                    foreach (Switcher s in switchers)
                    {
                        WriteSwitcher(w, s);
                    }
                    w.WriteEndObject();
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSwitcher(Utf8JsonWriter w, Switcher s)
    {
        w.WriteStartObject(s.GetType().Name);
        w.WriteNumber("statesSet", (int)s.statesSet);
        if (s.previousStatesSet is { } previous)
        {
            w.WriteNumber("previousStatesSet", (int)previous);
        }
        else
        {
            w.WriteNull("previousStatesSet");
        }
        w.WriteString("currentStateId", s.currentStateId);
        w.WriteStartArray("states");
        foreach (StateData state in s.States)
        {
            w.WriteStartObject();
            w.WriteString("id", state.Id);
            w.WriteBoolean("clean", state.Clean);
            foreach (PropertyInfo p in LayoutValues.SettingsOf(state.GetType()))
            {
                w.WritePropertyName(LayoutValues.KeyOf(p));
                LayoutValues.Write(w, p.GetValue(state));
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Puts the file's values into the switchers of <paramref name="scene"/>, adding a switcher
    /// of a kind the file names where the object has none. Call it after the scene is built and
    /// before its components wake. Returns false, changing nothing, when the file is damaged
    /// (<paramref name="warnings"/> then holds the one reason); otherwise true, with a warning
    /// for each part that could not be used.
    /// </summary>
    public static bool Apply(ReadOnlySpan<byte> json, Scene scene, List<string> warnings)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), _options);
        }
        catch (JsonException e)
        {
            warnings.Add($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
            return false;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("elements", out JsonElement elements) || elements.ValueKind != JsonValueKind.Object)
            {
                warnings.Add("it does not hold an object with \"elements\"");
                return false;
            }
            if (root.TryGetProperty("format", out JsonElement format) && !(format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out int f) && f == Format))
            {
                warnings.Add($"its format is {format}, not {Format}; what fits is loaded");
            }
            foreach (JsonProperty top in root.EnumerateObject())
            {
                if (top.Name is not ("format" or "scene" or "elements"))
                {
                    warnings.Add($"unknown key \"{top.Name}\"");
                }
            }
            var refs = new LayoutReferences(scene);
            foreach (JsonProperty element in elements.EnumerateObject())
            {
                ApplyElement(element, scene, refs, warnings);
            }
        }
        return true;
    }

    private static void ApplyElement(JsonProperty element, Scene scene, LayoutReferences refs, List<string> warnings)
    {
        Transform? target = LayoutPaths.Find(scene, element.Name);
        if (target is null)
        {
            warnings.Add($"no object at \"{element.Name}\"");
            return;
        }
        if (element.Value.ValueKind != JsonValueKind.Object)
        {
            warnings.Add($"\"{element.Name}\" must hold an object of switchers");
            return;
        }
        foreach (JsonProperty entry in element.Value.EnumerateObject())
        {
            Type? kind = SwitcherKinds.Find(entry.Name);
            if (kind is null)
            {
                warnings.Add($"\"{element.Name}\": unknown switcher \"{entry.Name}\"");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"\"{element.Name}\": {entry.Name} must be an object");
                continue;
            }
            Switcher switcher = Array.Find(target.gameObject.GetComponents<Switcher>(), s => s.GetType() == kind)
                ?? (Switcher)target.gameObject.AddComponent(kind);
            string where = $"\"{element.Name}\" {entry.Name}";
            ApplySwitcher(entry.Value, switcher, where, refs, warnings);
            PutRecordedStateInPlace(switcher, where, warnings);
        }
    }

    /// <summary>
    /// The element takes the state recorded last, as if the scene had been saved with it: the
    /// first pass applies a state only on a change of class, and the scene's code may have built
    /// the element otherwise than the author left it.
    /// </summary>
    private static void PutRecordedStateInPlace(Switcher switcher, string where, List<string> warnings)
    {
        if (!switcher.States.Any(s => s.Id == switcher.currentStateId && !s.Clean))
        {
            return;
        }
        try
        {
            switcher.Use();
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException)
        {
            warnings.Add($"{where}: its state \"{switcher.currentStateId}\" cannot be applied ({e.Message})");
        }
    }

    private static void ApplySwitcher(JsonElement data, Switcher switcher, string where, LayoutReferences refs, List<string> warnings)
    {
        foreach (JsonProperty field in data.EnumerateObject())
        {
            JsonElement v = field.Value;
            switch (field.Name)
            {
                case "statesSet":
                    if (TrySet(v, out StatesSet set))
                    {
                        switcher.statesSet = set;
                    }
                    else
                    {
                        warnings.Add($"{where}: statesSet {v} is not 0, 1 or 2; the scene's own is kept");
                    }
                    break;
                case "previousStatesSet":
                    if (v.ValueKind == JsonValueKind.Null)
                    {
                        switcher.previousStatesSet = null;
                    }
                    else if (TrySet(v, out StatesSet previous))
                    {
                        switcher.previousStatesSet = previous;
                    }
                    else
                    {
                        warnings.Add($"{where}: previousStatesSet {v} is not 0, 1, 2 or null; ignored");
                    }
                    break;
                case "currentStateId":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        switcher.currentStateId = v.GetString()!;
                    }
                    else
                    {
                        warnings.Add($"{where}: currentStateId must be a text; ignored");
                    }
                    break;
                case "states":
                    if (v.ValueKind == JsonValueKind.Array)
                    {
                        ApplyStates(v, switcher, where, refs, warnings);
                    }
                    else
                    {
                        warnings.Add($"{where}: states must be an array; the scene's own are kept");
                    }
                    break;
                default:
                    warnings.Add($"{where}: unknown key \"{field.Name}\"");
                    break;
            }
        }
    }

    private static void ApplyStates(JsonElement states, Switcher switcher, string where, LayoutReferences refs, List<string> warnings)
    {
        // The file's states replace the scene's; each id at most once, and only ids of the three sets.
        ((IList)switcher.States).Clear();
        foreach (JsonElement item in states.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("id", out JsonElement idValue) || idValue.ValueKind != JsonValueKind.String)
            {
                warnings.Add($"{where}: a state without an id is skipped");
                continue;
            }
            string id = idValue.GetString()!;
            if (!IsKnownId(id) || switcher.States.Any(s => s.Id == id))
            {
                warnings.Add($"{where}: state \"{id}\" is unknown or repeated; skipped");
                continue;
            }
            switcher.AddState(id);
            StateData state = switcher.States[^1];
            PropertyInfo[] settings = LayoutValues.SettingsOf(state.GetType());
            foreach (JsonProperty field in item.EnumerateObject())
            {
                if (field.Name == "id")
                {
                    continue;
                }
                if (field.Name == "clean")
                {
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        state.Clean = field.Value.GetBoolean();
                    }
                    else
                    {
                        warnings.Add($"{where} {id}: clean must be true or false");
                    }
                    continue;
                }
                PropertyInfo? p = Array.Find(settings, s => LayoutValues.KeyOf(s) == field.Name);
                if (p is null)
                {
                    warnings.Add($"{where} {id}: unknown key \"{field.Name}\"");
                }
                else if (LayoutValues.TryRead(field.Value, p.PropertyType, refs, out object? value, out string? problem))
                {
                    p.SetValue(state, value);
                }
                else
                {
                    warnings.Add($"{where} {id}: {field.Name} {problem}; its default is kept");
                }
            }
        }
    }

    private static bool TrySet(JsonElement v, out StatesSet set)
    {
        set = default;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined((StatesSet)n))
        {
            set = (StatesSet)n;
            return true;
        }
        return false;
    }

    private static bool IsKnownId(string id)
    {
        foreach (StatesSet set in Enum.GetValues<StatesSet>())
        {
            if (Array.IndexOf(OrientationChangeHandler.GetStateIds(set), id) >= 0)
            {
                return true;
            }
        }
        return false;
    }
}
