/*
 * Checks when the engine calls the lifecycle methods and how it treats destruction, activation,
 * scene loads and failing updates. The ordering tests give their probes one shared journal,
 * advance frames with host.Step and compare the recorded text. Objects join the current context,
 * so each test creates its HeadlessHost first. Work such as Start, Update and the removal of
 * destroyed objects happens inside Step, while Awake and OnEnable can run as soon as an object is
 * made.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private static LifecycleProbe Probe(string name, List<string> journal, Transform? parent = null)
    {
        // AddComponent would otherwise run Awake at once, and its entry would go to the probe's
        // own default list. Awake and OnEnable run when the deferral ends, as the method returns.
        using (EngineContext.Current.DeferLifecycle()) // the journal is set before Awake
        {
            var go = new GameObject(name, parent);
            var probe = go.AddComponent<LifecycleProbe>();
            probe.Journal = journal;
            return probe;
        }
    }

    /// <summary>
    /// The expected text has three parts split by " | ": calls before the first frame, in frame 1
    /// and in frame 2. A part without calls is empty, which explains the bare separators.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Frame 1 starts and updates what was made before it; frame 2 only updates.
        { "create", "a.Awake a.OnEnable | a.Start a.Update a.LateUpdate | a.Update a.LateUpdate" },
        // Deactivated before its first frame: no Start until it is active again.
        { "deactivate before start", "a.Awake a.OnEnable a.OnDisable |  | " },
        // Destroyed during its first Update: no LateUpdate, then OnDisable and OnDestroy at the frame's end.
        { "destroy during update", "a.Awake a.OnEnable | a.Start a.Update a.OnDisable a.OnDestroy | " },
        // Destroying a parent takes its child along, parent first.
        { "destroy parent", "a.Awake a.OnEnable b.Awake b.OnEnable | a.OnDisable b.OnDisable a.OnDestroy b.OnDestroy | " },
        // An object made during Update wakes at once and starts in the next frame.
        { "instantiate during update", "a.Awake a.OnEnable | a.Start a.Update c.Awake c.OnEnable a.LateUpdate | c.Start a.Update c.Update a.LateUpdate c.LateUpdate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_calls_follow_the_frame_order(string scenario, string expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = Probe("a", journal);
        // "create" has no case, since it needs nothing beyond the one probe.
        switch (scenario)
        {
            case "deactivate before start":
                a.gameObject.SetActive(false);
                break;
            case "destroy during update":
                a.OnUpdate = p => EngineObject.Destroy(p.gameObject);
                break;
            case "destroy parent":
                Probe("b", journal, a.transform);
                break;
            case "instantiate during update":
                var prefab = new Prefab<LifecycleProbe>("c", () =>
                {
                    // The journal is set after AddComponent, yet c.Awake is expected in it:
                    // Instantiate holds the lifecycle back until the template has been built.
                    var c = new GameObject("c").AddComponent<LifecycleProbe>();
                    c.Journal = journal;
                    return c;
                });
                a.OnUpdate = p =>
                {
                    // Without the frame check, frame 2 would create a second c and add its calls
                    // to the journal.
                    if (Time.frameCount == 1) EngineObject.Instantiate(prefab);
                };
                break;
        }

        var frames = new List<string> { string.Join(' ', journal) };
        // Comes after the first part was captured and before the loop clears the journal. Calls
        // made inside Destroy itself would be lost, so the expected text also shows that they
        // happen during the step.
        if (scenario == "destroy parent") EngineObject.Destroy(a.gameObject);
        for (int f = 0; f < 2; f++)
        {
            journal.Clear();
            host.Step();
            frames.Add(string.Join(' ', journal));
        }

        Assert.Equal(expected, string.Join(" | ", frames));
    }

    /// <summary>
    /// Destruction has two stages. Destroy makes the object, its children and their components fail
    /// IsAlive immediately, but the object stays among the scene's roots until the step ends. Code
    /// that walks the roots within a frame can therefore meet dead objects.
    /// </summary>
    [Fact]
    public void Destroyed_object_fails_liveness_at_once_and_is_removed_at_frame_end()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var probe = child.AddComponent<LifecycleProbe>();

        EngineObject.Destroy(parent);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Contains(parent, host.Context.Scenes.ActiveScene.Roots);
        host.Step();
        Assert.DoesNotContain(parent, host.Context.Scenes.ActiveScene.Roots);
        Assert.Null(EngineObject.FindObjectOfType<LifecycleProbe>(includeInactive: true));
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_and_template_fields_are_set_before_it()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var seen = new List<int>();
        var prefab = new Prefab<FieldProbe>("t", () =>
        {
            var go = new GameObject("t");
            var p = go.AddComponent<FieldProbe>();
            p.Value = 42;
            p.Seen = seen;
            return p;
        });

        // The inactive parent keeps the new instance inactive, so Awake has to wait although
        // Instantiate has returned.
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var instance = EngineObject.Instantiate(prefab, hidden.transform);
        Assert.Empty(seen);

        hidden.SetActive(true);
        Assert.Equal([42], seen);
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal([42], seen); // Awake runs once
        Assert.Equal(hidden.transform, instance.transform.parent);
    }

    /// <summary>
    /// Awake copies Value into Seen. If it ran before the template set the fields, it would add 0
    /// to the default list, and the test's own list would stay empty.
    /// </summary>
    private sealed class FieldProbe : Behaviour
    {
        public int Value;
        public List<int> Seen = [];
        protected override void Awake() => Seen.Add(Value);
    }

    /// <summary>
    /// Disabled before its first frame, the probe gets neither Start nor Update. Start is
    /// postponed, not lost: it runs in the first frame after enabling, ahead of Update.
    /// </summary>
    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_start_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = Probe("a", journal);
        a.enabled = false;
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);

        journal.Clear();
        a.enabled = true;
        host.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    /// <summary>
    /// Two things hold this load back: the event keeps the loading work waiting, and
    /// allowSceneActivation keeps the loaded scene from replacing the old one. With the work
    /// finished and activation refused, progress reaches at least 0.9 but isDone stays false and
    /// the old objects live on.
    /// </summary>
    [Fact]
    public void Scene_load_keeps_marked_objects_and_waits_for_the_activation_gate()
    {
        using var host = new HeadlessHost();
        var gate = new ManualResetEventSlim();
        host.Context.Scenes.Register(new SceneDefinition("Game",
            scene => new GameObject("built"),
            async (progress, _) =>
            {
                progress.Report(0.5f);
                await Task.Run(gate.Wait);
            }));
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");

        var op = SceneManager.LoadSceneAsync("Game");
        // Refused before the event is set and before any frame runs, so SpinUntil's steps cannot
        // activate the scene.
        op.allowSceneActivation = false;
        gate.Set();
        SpinUntil(() => op.progress >= 0.9f, host);
        // Three more frames show that the load really waits for permission and was not just a
        // frame short of finishing.
        host.Step(3);
        Assert.False(op.isDone);
        Assert.True(drop.IsAlive());

        op.allowSceneActivation = true;
        host.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == "built");
    }

    /// <summary>
    /// Steps frames while the loading task runs in real time, so the limit is ten seconds of clock
    /// time, not a number of frames. The final assert turns a timeout into a test failure.
    /// </summary>
    private static void SpinUntil(Func<bool> condition, HeadlessHost host)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Yield();
        }
        Assert.True(condition());
    }

    /// <summary>
    /// An exception from one behaviour must not end the frame for the others. The log entry has to
    /// carry the path from the root, 'stage/bad', as well as the exception's message.
    /// </summary>
    [Fact]
    public void A_failing_update_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("stage");
        var bad = Probe("bad", journal, parent.transform);
        var good = Probe("good", journal);
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");

        host.Step();

        Assert.Contains("good.Update", journal);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'stage/bad'") && e.Message.Contains("boom"));
    }
}
