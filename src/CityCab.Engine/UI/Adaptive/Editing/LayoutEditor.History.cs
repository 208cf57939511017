using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI.Adaptive.Layouts;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.UI.Adaptive.Editing;

public sealed partial class LayoutEditor
{
    // Steps kept for undo; an editing session rarely goes further back.
    private const int MaxUndo = 200;

    private readonly List<Snapshot> _undo = [];
    private readonly List<Snapshot> _redo = [];
    // The layout as opened or last saved; taken at the first edit, once the switchers have recorded
    // the scene as it stands, so that undoing every edit compares equal.
    private byte[]? _saved;
    private (EditKind kind, RectTransform? element) _lastEdit;

    private enum EditKind
    {
        None,
        Move,
        Resize,
        Nudge,
        StatesSet,
        Add,
        Reset,
    }

    /// <summary>The scene's layout at one moment: its layout file's text and which switchers it had.</summary>
    private sealed record Snapshot(byte[] layout, Switcher[] switchers, RectTransform? selected);

    /// <summary>
    /// Keeps the layout as it is before an edit, for undo. Nudges of one element in a row are one
    /// step. The switchers have recorded the element at the last pass, so the layout file's text is
    /// the whole state before the edit.
    /// </summary>
    private void BeginEdit(EditKind kind, RectTransform element)
    {
        hasUnsavedEdits = true;
        if (kind == EditKind.Nudge && _lastEdit == (kind, element))
        {
            return;
        }
        _lastEdit = (kind, element);
        Snapshot before = Capture();
        _saved ??= before.layout;
        _undo.Add(before);
        if (_undo.Count > MaxUndo)
        {
            _undo.RemoveAt(0);
        }
        _redo.Clear();
    }

    private Snapshot Capture()
    {
        var switchers = new List<Switcher>();
        foreach (GameObject root in _scene!.rootObjects)
        {
            switchers.AddRange(root.GetComponentsInChildren<Switcher>(includeInactive: true));
        }
        return new Snapshot(LayoutFile.Write(_scene), [.. switchers], selected);
    }

    /// <summary>Undoes the last edit (Ctrl+Z).</summary>
    public void Undo() => Step(_undo, _redo, "undo");

    /// <summary>Redoes the last undone edit (Ctrl+Shift+Z, Ctrl+Y).</summary>
    public void Redo() => Step(_redo, _undo, "redo");

    private void Step(List<Snapshot> from, List<Snapshot> to, string what)
    {
        if (_scene is null || from.Count == 0)
        {
            Say($"Nothing to {what}");
            return;
        }
        Snapshot target = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(Capture());
        Restore(target);
        _lastEdit = default;
        hasUnsavedEdits = _saved is null || !target.layout.AsSpan().SequenceEqual(_saved);
        Say(what == "undo" ? "Undone" : "Redone");
    }

    private void Restore(Snapshot snapshot)
    {
        foreach (GameObject root in _scene!.rootObjects)
        {
            foreach (Switcher s in root.GetComponentsInChildren<Switcher>(includeInactive: true))
            {
                if (Array.IndexOf(snapshot.switchers, s) < 0)
                {
                    // Added after the snapshot: the undone add.
                    _host.DestroyImmediate(s);
                }
            }
        }
        var warnings = new List<string>();
        _host.lifecycle.BeginBatch();
        try
        {
            LayoutFile.Apply(snapshot.layout, _scene, warnings);
        }
        finally
        {
            _host.lifecycle.EndBatch();
        }
        foreach (string w in warnings)
        {
            _log.LogWarning("Layout editor: restoring: {Problem}", w);
        }
        selected = snapshot.selected is { } s2 && EngineObject.IsAlive(s2) ? s2 : null;
    }

    private void AddSwitcher(RectTransform element)
    {
        if (element.GetComponent<RectTransformSwitcher>() is not null)
        {
            Say($"'{element.gameObject.name}' has a rectangle switcher already");
            return;
        }
        BeginEdit(EditKind.Add, element);
        _host.lifecycle.BeginBatch();
        try
        {
            // As an authoring tool adds one: Reset before the first pass, so it takes the set chosen last.
            element.gameObject.AddComponent<RectTransformSwitcher>().Reset();
        }
        finally
        {
            _host.lifecycle.EndBatch();
        }
        Say($"Added a rectangle switcher to '{element.gameObject.name}'");
    }

    private void ResetSwitchers(RectTransform element)
    {
        Switcher[] switchers = element.gameObject.GetComponents<Switcher>();
        if (switchers.Length == 0)
        {
            Say($"'{element.gameObject.name}' has no switcher to reset");
            return;
        }
        BeginEdit(EditKind.Reset, element);
        foreach (Switcher s in switchers)
        {
            s.ResetToNew();
        }
        Say($"Reset the switchers of '{element.gameObject.name}': every class starts from the layout shown now");
    }

    private void SetStatesSet(RectTransform element, StatesSet set)
    {
        Switcher[] switchers = element.gameObject.GetComponents<Switcher>();
        if (switchers.Length == 0)
        {
            CanEdit(element);
            return;
        }
        BeginEdit(EditKind.StatesSet, element);
        foreach (Switcher s in switchers)
        {
            s.statesSet = set;
        }
        Say($"'{element.gameObject.name}' now switches by {Describe(set)}");
    }

    /// <summary>Saves the scene's layout file (Ctrl+S). Returns false, with the reason said, when it cannot be written.</summary>
    public bool Save()
    {
        if (_scene is null)
        {
            return false;
        }
        if (_host.GetService<LayoutStore>() is not { } store)
        {
            Say("There is no layout folder to save into");
            return false;
        }
        try
        {
            string path = store.Save(_scene);
            _saved = LayoutFile.Write(_scene);
            hasUnsavedEdits = false;
            Say($"Saved {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Could not save the layout: {e.Message}");
            return false;
        }
    }

    private void RequestQuit()
    {
        if (hasUnsavedEdits)
        {
            askingToQuit = true;
            return;
        }
        _host.Quit();
    }

    /// <summary>The window's close guard: closes at once without unsaved edits, else asks.</summary>
    private bool MayClose()
    {
        if (!hasUnsavedEdits)
        {
            return true;
        }
        askingToQuit = true;
        return false;
    }

    private void AnswerQuitQuestion(InputState input)
    {
        if (input.GetKeyDown(KeyCode.S))
        {
            askingToQuit = false;
            if (Save())
            {
                _host.Quit();
            }
        }
        else if (input.GetKeyDown(KeyCode.D))
        {
            askingToQuit = false;
            _log.LogWarning("Layout editor: quit without saving the edits");
            _host.Quit();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            askingToQuit = false;
            Say("Still editing");
        }
    }

    private static string Describe(StatesSet set) => set switch
    {
        StatesSet.PortraitLandscape => "orientation (0)",
        StatesSet.PhoneTablet => "device (1)",
        StatesSet.PortraitLandscapePhoneTablet => "orientation and device (2)",
        _ => ((int)set).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
