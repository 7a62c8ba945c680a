/*
 * Pins down the order in which a Stage calls its behaviours and swaps its scenes. Logger writes
 * each callback into a shared list, and the tests compare that list after every step, clearing it
 * in between. Awake and OnEnable run as soon as a node is active in the stage, Start and Update in
 * a tick, and OnDestroy at the end of the frame. Spawner changes the tree from within an update to
 * check that the running walk copes with it.
 */
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Tests;

public class LifecycleTests
{
    private sealed class Logger(List<string> log, string name) : Behaviour
    {
        protected internal override void Awake() => log.Add($"{name}.Awake");
        protected internal override void OnEnable() => log.Add($"{name}.OnEnable");
        protected internal override void Start() => log.Add($"{name}.Start");
        protected internal override void Update(float dt) => log.Add($"{name}.Update");
        protected internal override void OnDisable() => log.Add($"{name}.OnDisable");
        protected internal override void OnDestroy() => log.Add($"{name}.OnDestroy");
    }

    [Fact]
    public void A_template_wakes_on_creation_starts_next_frame_and_is_destroyed_at_frame_end()
    {
        var stage = new Stage();
        var log = new List<string>();
        stage.Templates.Register("Prefabs/panel", () =>
        {
            var root = new Node("panel");
            root.AddBehaviour(new Logger(log, "panel"));
            root.AddChild(new Node("child")).AddBehaviour(new Logger(log, "child"));
            return root;
        });
        Node panel = stage.Templates.Instantiate("Prefabs/panel", stage.Root)!;
        Assert.Equal(["panel.Awake", "panel.OnEnable", "child.Awake", "child.OnEnable"], log);
        log.Clear();

        // Both Start calls come before the first Update, so a behaviour can rely in Update on what
        // its neighbours set up in Start.
        stage.Tick(0.016f);
        Assert.Equal(["panel.Start", "child.Start", "panel.Update", "child.Update"], log);
        log.Clear();

        // Hiding and showing again repeats only OnDisable and OnEnable, for the whole subtree with
        // the parent first; Awake is not called again.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(["panel.OnDisable", "child.OnDisable", "panel.OnEnable", "child.OnEnable"], log);
        log.Clear();

        // OnDisable reaches the subtree at once, but OnDestroy waits for the tick, which no longer
        // updates the destroyed nodes.
        panel.Destroy();
        Assert.Equal(["panel.OnDisable", "child.OnDisable"], log);
        Assert.Same(stage.Root, panel.Parent); // still in the tree until the frame ends
        stage.Tick(0.016f);
        Assert.Equal(["panel.OnDisable", "child.OnDisable", "panel.OnDestroy", "child.OnDestroy"], log);
        Assert.Null(panel.Parent);
        Assert.Null(stage.Templates.Instantiate("Prefabs/missing", stage.Root));
    }

    [Fact]
    public void A_hidden_node_sleeps_until_first_shown_and_destroying_it_unawakened_calls_nothing()
    {
        var stage = new Stage();
        var log = new List<string>();
        var hidden = new Node("hidden");
        // Has to come before the node joins the stage, since an active node would wake on being
        // added.
        hidden.SetActive(false);
        hidden.AddBehaviour(new Logger(log, "h"));
        stage.Root.AddChild(hidden);
        stage.Tick(0.016f);
        Assert.Empty(log);
        hidden.SetActive(true);
        stage.Tick(0.016f);
        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start", "h.Update"], log);

        var never = new Node("never");
        never.SetActive(false);
        var neverLog = new List<string>();
        never.AddBehaviour(new Logger(neverLog, "n"));
        stage.Root.AddChild(never);
        // The behaviour never woke, so it gets neither OnDisable nor OnDestroy.
        never.Destroy();
        stage.Tick(0.016f);
        Assert.Empty(neverLog);
    }

    private sealed class Spawner(List<string> log, Node victim) : Behaviour
    {
        private int m_frames;

        protected internal override void Update(float dt)
        {
            // Acts in the second update only. By then the victim has had its Start and first
            // Update, so the second tick's log holds just the effects of destroying and spawning.
            if (++m_frames != 2) return;
            victim.Destroy();
            Node.AddChild(new Node("spawned")).AddBehaviour(new Logger(log, "spawned"));
        }
    }

    [Fact]
    public void Behaviours_destroyed_or_created_during_update_take_effect_without_disturbing_the_walk()
    {
        var stage = new Stage();
        var log = new List<string>();
        var victim = new Node("victim");
        victim.AddBehaviour(new Logger(log, "victim"));
        // The spawner is added ahead of the victim and so updates first; in the other order the
        // victim's Update would already have run when it is destroyed.
        stage.Root.AddChild(new Node("spawner")).AddBehaviour(new Spawner(log, victim));
        stage.Root.AddChild(victim);
        stage.Tick(0.016f);
        log.Clear();
        stage.Tick(0.016f);
        // The victim is skipped once destroyed; the new behaviour waits for the next frame to start.
        Assert.Equal(["victim.OnDisable", "spawned.Awake", "spawned.OnEnable", "victim.OnDestroy"], log);
        log.Clear();
        stage.Tick(0.016f);
        Assert.Equal(["spawned.Start", "spawned.Update"], log);
    }

    [Fact]
    public void Scenes_swap_at_a_frame_boundary_and_a_held_load_waits_for_activation()
    {
        var stage = new Stage();
        var log = new List<string>();
        // AddChild returns the child, so Parent leads back to the new node that serves as the
        // scene's root.
        stage.Scenes.Register("Splash", () => new Node().AddChild(new Node("logo")).Parent!);
        stage.Scenes.Register("Main", () =>
        {
            var n = new Node();
            n.AddBehaviour(new Logger(log, "main"));
            return n;
        });
        stage.Scenes.Load("Splash"); // between frames: at once
        Assert.Equal("Splash", stage.Scene!.Name);
        // AllowActivation is not set yet, so the tick brings the load to 0.9 and leaves Splash in
        // place with nothing of Main awake.
        SceneLoad load = stage.Scenes.LoadAsync("Main");
        stage.Tick(0.016f);
        Assert.Equal((0.9f, false, "Splash"), (load.Progress, load.IsDone, stage.Scene!.Name));
        Assert.Empty(log);
        load.AllowActivation = true;
        stage.Tick(0.016f);
        Assert.True(load.IsDone);
        Assert.Equal("Main", stage.Scene!.Name);
        // The swap comes too late in this tick for Start and Update, which are left for the next
        // one.
        Assert.Equal(["main.Awake", "main.OnEnable"], log);
        // Splash's root has left the tree, leaving Main's as the only child.
        Assert.Single(stage.Root.Children);
    }
}
