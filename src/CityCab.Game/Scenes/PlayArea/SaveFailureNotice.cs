using System.Runtime.CompilerServices;
using CityCab.Engine.Core;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Tells the player that progress could not be saved: a short strip over the upper part of the screen,
/// "Progress could not be saved: " and the cause, shown for <see cref="ShowSeconds"/> of real
/// time (so it also goes away while the game is paused) and never in the way of a tap. Each cause is told once
/// per run of the store, however many saves fail for it and however many game scenes follow:
/// a full disk fails every save, and one line is enough. Listens to
/// <see cref="PreferenceStore.WriteFailed"/> while enabled. Main thread; allocates only when a
/// save fails.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const float ShowSeconds = 5f;

    // Per store, not per scene: a cause told in one game is not told again in the next.
    private static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> _told = new();

    /// <summary>The strip shown while a notice is up; hidden at start.</summary>
    public GameObject? panel;

    /// <summary>The strip's text.</summary>
    public Text? label;

    private PreferenceStore? _store;
    private float _left;

    /// <summary>Builds the hidden strip under <paramref name="parent"/> and the component on <paramref name="host"/>.</summary>
    internal static SaveFailureNotice Build(PlayAreaKit kit, RectTransform parent, GameObject host)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(host);
        Image strip = kit.Panel("Save Failure Notice", parent, PlayAreaKit.red, kit.smallPanel);
        // Over the road, below the HUD's top row and the map in both orientations: the middle 60 % of
        // the width, so a narrow window squeezes it (the text shrinks to fit) rather than cuts it.
        PlayAreaKit.Place(strip.rectTransform, 0.2f, 0.72f, 0.8f, 0.72f, bottom: -20f, top: -20f);
        Text text = kit.Label("Text", strip.transform, "", 18, color: PlayAreaKit.text, bold: true);
        PlayAreaKit.Place(text.rectTransform, 0f, 0f, 1f, 1f, 12f, 4f, 12f, 4f);
        strip.gameObject.SetActive(false);
        var notice = host.AddComponent<SaveFailureNotice>();
        notice.panel = strip.gameObject;
        notice.label = text;
        return notice;
    }

    protected override void OnEnable()
    {
        _store = Host.GetService<PreferenceStore>();
        if (_store is not null)
        {
            _store.WriteFailed += OnWriteFailed;
        }
    }

    protected override void OnDisable()
    {
        if (_store is not null)
        {
            _store.WriteFailed -= OnWriteFailed;
            _store = null;
        }
        Hide();
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Host.time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            Hide();
        }
    }

    private void OnWriteFailed(string key, Exception failure)
    {
        string cause = PreferenceStoreFailure.Cause(failure);
        if (_store is null || !_told.GetOrCreateValue(_store).Add(cause))
        {
            return;
        }
        if (label is not null)
        {
            label.text = PreferenceStoreFailure.Notice(cause);
        }
        panel?.SetActive(true);
        _left = ShowSeconds;
    }

    private void Hide()
    {
        _left = 0f;
        if (panel is not null && EngineObject.IsAlive(panel))
        {
            panel.SetActive(false);
        }
    }
}
