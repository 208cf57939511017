using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Tests.Preferences;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Engine.Tests.UI.Adaptive;

/// <summary>A headless host with a real preference store, a canvas and a screen that can be turned.</summary>
internal sealed class AdaptiveFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public AdaptiveFixture(int width = 1080, int height = 1920, float dpi = 420f, bool authoring = false)
    {
        host = TestHosts.Create(out CapturingLoggerProvider captured, catchExceptions: true);
        log = captured;
        store = PreferenceStore.Open(_folder.Path, NullLogger.Instance);
        host.SetService(store);
        host.screen.Set(width, height, dpi);
        host.isAuthoring = authoring;
        canvas = UiObject.Create<Canvas>(host, "Canvas");
    }

    public HeadlessHost host { get; }
    public CapturingLoggerProvider log { get; }
    public PreferenceStore store { get; }
    public Canvas canvas { get; }

    public RectTransform Add(string name, RectTransform? parent = null) => UiObject.Create(host, name, parent ?? canvas.rectTransform);

    /// <summary>
    /// Adds a probe and its switcher as a scene build would: the settings are in place before
    /// the switcher's first pass, which runs when this returns.
    /// </summary>
    public ProbeSwitcher AddProbe(StatesSet set, int value = 7, string name = "Element")
    {
        host.lifecycle.BeginBatch();
        try
        {
            RectTransform element = Add(name);
            element.gameObject.AddComponent<Probe>().value = value;
            var switcher = element.gameObject.AddComponent<ProbeSwitcher>();
            switcher.statesSet = set;
            return switcher;
        }
        finally
        {
            host.lifecycle.EndBatch();
        }
    }

    /// <summary>
    /// Builds an element as a scene would: <paramref name="setup"/> adds and sets its components,
    /// then the switcher is added with <paramref name="set"/>; its first pass runs when this returns.
    /// </summary>
    public TSwitcher AddWith<TSwitcher>(Action<RectTransform> setup, StatesSet set = StatesSet.PortraitLandscape, RectTransform? parent = null,
        string name = "Element") where TSwitcher : Switcher, new()
    {
        host.lifecycle.BeginBatch();
        try
        {
            RectTransform element = Add(name, parent);
            setup(element);
            var switcher = element.gameObject.AddComponent<TSwitcher>();
            switcher.statesSet = set;
            return switcher;
        }
        finally
        {
            host.lifecycle.EndBatch();
        }
    }

    /// <summary>Swaps width and height and runs a frame.</summary>
    public void Rotate()
    {
        host.screen.Set(host.screen.height, host.screen.width, host.screen.reportedDpi);
        host.StepFrames(1);
    }

    public void Step(int frames = 1) => host.StepFrames(frames);

    public void Dispose()
    {
        host.Dispose();
        _folder.Dispose();
    }
}

/// <summary>A component with one setting, for the switcher core's tests.</summary>
internal sealed class Probe : Behaviour
{
    public int value;
}

internal sealed class ProbeState(string id) : CityCab.Engine.UI.Adaptive.StateData(id)
{
    public int value;
}

/// <summary>The smallest switcher: it keeps <see cref="Probe.value"/> per screen class and counts its calls.</summary>
internal sealed class ProbeSwitcher : CityCab.Engine.UI.Adaptive.Switcher
{
    public readonly List<ProbeState> probeStates = [];
    public int uses;
    public int writes;

    /// <summary>When set, AddState adds nothing: a faulty subclass whose states go missing.</summary>
    public bool dropsNewStates;

    protected internal override IReadOnlyList<CityCab.Engine.UI.Adaptive.StateData> States => probeStates;

    public ProbeState State(string id) => probeStates.Single(s => s.Id == id);

    public override void Write()
    {
        writes++;
        ProbeState s = probeStates[GetStateIndex(currentStateId)];
        s.value = GetComponent<Probe>()!.value;
        s.Clean = false;
    }

    public override void Use()
    {
        uses++;
        ProbeState s = probeStates[GetStateIndex(currentStateId)];
        if (!s.Clean)
        {
            GetComponent<Probe>()!.value = s.value;
        }
    }

    public override void AddState(string name)
    {
        if (!dropsNewStates)
        {
            probeStates.Add(new ProbeState(name));
        }
    }

    public override void CopyStateData(string fromId, string toId)
    {
        ProbeState from = probeStates[GetStateIndex(fromId)];
        ProbeState to = probeStates[GetStateIndex(toId)];
        to.value = from.value;
        to.Clean = from.Clean;
    }
}
