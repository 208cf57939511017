/*
 * Covers scene switching through the scene manager and the lookups that find objects by name, tag
 * and type. Scenes are registered as builder callbacks, and loading one runs its builder to fill
 * the new scene. LoadScene asks for a switch that happens when the frame ends, while
 * LoadSceneImmediately is used to set up the starting scene. The small behaviours act as probes:
 * Controller records what Awake saw, Keeper asks to outlive its scene, and Switcher requests a
 * load from inside Update.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Behavior;

public sealed class SceneTests
{
    private sealed class Controller : Behaviour
    {
        private static Controller? _instance;
        /// <summary>
        /// Goes through Alive so that a destroyed controller reads as null, although the static
        /// field still refers to it.
        /// </summary>
        public static Controller? instance => EngineObject.Alive(_instance);
        /// <summary>
        /// Starts at -1 so that an Awake that did not run can be told from one that saw the default
        /// value 0.
        /// </summary>
        public int awakeSawValue = -1;
        public int value;
        protected override void Awake()
        {
            _instance = this;
            awakeSawValue = value;
        }
    }

    private sealed class Keeper : Behaviour
    {
        public int updates;
        protected override void Awake() => DontDestroyOnLoad(gameObject);
        protected override void Update() => updates++;
    }

    private sealed class Switcher : Behaviour
    {
        public string? target;
        public string? sceneDuringFrame;
        protected override void Update()
        {
            if (target is null)
            {
                return;
            }
            SceneManager.LoadScene(target);
            // Read right after the request; it must still name the old scene, since the switch
            // waits for the end of the frame.
            sceneDuringFrame = SceneManager.activeScene.name;
            target = null;
        }
    }

    [Fact]
    public void A_switch_happens_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        using HeadlessHost host = TestHosts.Create();
        Switcher? switcher = null;
        host.sceneManager.Register("Menu", s =>
        {
            var c = s.CreateGameObject("controller").AddComponent<Controller>();
            // Assigned after AddComponent returns, yet Awake must see 42, so hooks are held back
            // until the builder has finished.
            c.value = 42;
            switcher = s.CreateGameObject("switcher").AddComponent<Switcher>();
        });
        host.sceneManager.Register("Game", s => s.CreateGameObject("ground"));
        host.sceneManager.LoadSceneImmediately("Menu");
        Keeper keeper = host.CreateGameObject("forSound").AddComponent<Keeper>();

        // Builders assign fields before Awake runs.
        Assert.Equal(42, Controller.instance!.awakeSawValue);
        // Keeps a direct reference, because the instance property turns null once the scene is
        // gone and destroyed could not be read through it.
        Controller controller = Controller.instance;

        switcher!.target = "Game";
        host.StepFrames(1);
        Assert.Equal("Menu", switcher.sceneDuringFrame);
        Assert.Equal("Game", host.sceneManager.activeScene.name);
        Assert.Null(Controller.instance);
        Assert.True(controller.destroyed);
        Assert.NotNull(host.FindGameObject("ground"));
        Assert.Same(keeper.gameObject, host.FindGameObject("forSound"));

        host.StepFrames(2);
        // One update in the frame of the switch plus two in the new scene make 3, so the kept
        // object missed no frame.
        Assert.Equal(3, keeper.updates);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_ignored()
    {
        using HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log);
        host.sceneManager.Register("Menu", s => s.CreateGameObject("x"));
        host.sceneManager.LoadSceneImmediately("Menu");
        // An unknown name gives false instead of an exception, and the frame stepped next must not
        // change the scene.
        Assert.False(host.sceneManager.LoadScene("Nowhere"));
        host.StepFrames(1);
        Assert.Equal("Menu", host.sceneManager.activeScene.name);
        Assert.True(log.Has(Microsoft.Extensions.Logging.LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Find_sees_active_objects_only_by_name_tag_and_type()
    {
        using HeadlessHost host = TestHosts.Create();
        GameObject a = host.CreateGameObject("A");
        a.tag = "Player";
        GameObject hidden = host.CreateGameObject("Hidden");
        hidden.tag = "Player";
        hidden.AddComponent<Controller>();
        // Shares its tag with A and carries the sole Controller here, so the tag and type searches
        // would return it if they did not skip inactive objects.
        hidden.SetActive(false);
        GameObject child = host.CreateGameObject("Child", a.transform);
        child.AddComponent<Keeper>();

        Assert.Same(a, host.FindGameObject("A"));
        Assert.Null(host.FindGameObject("Hidden"));
        // A slash walks from a parent to its child by name.
        Assert.Same(child, host.FindGameObject("A/Child"));
        Assert.Equal([a], host.FindGameObjectsWithTag("Player"));
        Assert.Null(host.FindObjectOfType<Controller>());
        Assert.NotNull(host.FindObjectOfType<Keeper>());
    }
}
