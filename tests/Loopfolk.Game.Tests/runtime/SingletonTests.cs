/*
 * Covers the ways Singleton finds, makes, forgets and replaces its instance, plus two small
 * helpers, IsOneOf and ToInt. Instance returns a live object from the scene if there is one;
 * otherwise it makes one, from a registered template when the type declares a Resource path. The
 * private types at the top stand for a plain singleton, one with a template and one whose template
 * is missing. A host has to exist before Instance is read, since objects, resources and log
 * entries belong to it.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class SingletonTests
{
    private sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Tells a made instance (1) from one that was found in the scene (0), because Init runs
        /// just for the former.
        /// </summary>
        public int InitCalls;
        protected override void Init() => InitCalls++;
    }

    [Resource("Tests/Templated")]
    private sealed class Templated : Singleton<Templated>
    {
        /// <summary>
        /// Shows which route made the instance: it stays "added" for a bare component, while the
        /// template's factory overwrites it with "template".
        /// </summary>
        public string Origin = "added";
    }

    [Resource("Tests/Missing")]
    private sealed class Orphan : Singleton<Orphan>;

    [Fact]
    public void An_instance_already_in_the_scene_is_returned_and_nothing_is_made()
    {
        using var host = new HeadlessHost();
        var existing = host.Spawn<Plain>("mine");

        Assert.Same(existing, Plain.Instance);
        Assert.Equal("mine", existing.gameObject.name);
        Assert.Equal(0, existing.InitCalls);
        Assert.Single(EngineObject.FindObjectsOfType<Plain>());
    }

    [Fact]
    public void A_missing_instance_is_made_once_kept_across_loads_and_initialised_once()
    {
        using var host = new HeadlessHost();

        var first = Plain.Instance;
        var second = Plain.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, first.InitCalls);
        Assert.Equal("[Singleton]Plain", first.gameObject.name);
        Assert.Same(host.Context.Scenes.PersistentScene, first.gameObject.scene);
        Assert.True(Plain.IsAvailable);
    }

    [Fact]
    public void A_declared_template_is_instantiated_and_its_component_reused()
    {
        using var host = new HeadlessHost();
        host.Context.Resources.Register("Tests/Templated", new Prefab<Templated>("Templated", () =>
        {
            // The object's name here must not survive: the singleton renames it to
            // "[Singleton]Templated".
            var t = new GameObject("template root").AddComponent<Templated>();
            t.Origin = "template";
            return t;
        }));

        var instance = Templated.Instance;

        Assert.Equal("template", instance.Origin);
        // A second component here would mean that one was added on top of the template's own.
        Assert.Single(instance.gameObject.GetComponents<Templated>());
        Assert.Equal("[Singleton]Templated", instance.gameObject.name);
    }

    [Fact]
    public void A_missing_template_logs_the_error_and_still_yields_a_working_instance()
    {
        using var host = new HeadlessHost();

        var instance = Orphan.Instance;

        Assert.True(instance.IsAlive());
        Assert.Equal("[Singleton]Orphan", instance.gameObject.name);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        // Compares the start up to the line break and leaves what follows it open.
        Assert.StartsWith("Could not instantiate prefab even though prefab attribute was set: No template is registered at 'Tests/Missing'.\n", error.Message);
    }

    [Fact]
    public void Access_after_quit_warns_every_time_and_still_returns_an_instance()
    {
        using var host = new HeadlessHost();
        var instance = Plain.Instance;
        host.Context.Application.NotifyQuit();

        Assert.Same(instance, Plain.Instance);
        Assert.Same(instance, Plain.Instance);

        // FullName of a nested type includes its outer class, as in SingletonTests+Plain.
        string expected = "[Singleton] Instance '" + typeof(Plain).FullName + "' already destroyed. Recreate again";
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == expected));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reset_forgets_the_instance_and_destroys_it_only_when_asked(bool autoDestroy, bool sameObjectFoundAgain)
    {
        using var host = new HeadlessHost();
        var before = Plain.Instance;

        // Without autoDestroy the object stays in the scene, so the next Instance finds it again;
        // with it the object is dead before any frame runs, and a new one is made.
        Plain.ResetSingleton(autoDestroy);

        Assert.Equal(!autoDestroy, before.IsAlive());
        Assert.Equal(sameObjectFoundAgain, ReferenceEquals(before, Plain.Instance));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        using var host = new HeadlessHost();
        var before = Plain.Instance;
        EngineObject.Destroy(before.gameObject);
        // Destroy is followed by a frame so that the removal has taken effect before the checks.
        host.Step();

        Assert.False(Plain.IsAvailable);
        Assert.NotSame(before, Plain.Instance);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void IsOneOf_compares_boxed_values(int item, bool expected)
        => Assert.Equal(expected, ((object)item).IsOneOf(1, 3, 5));

    [Fact]
    public void ToInt_maps_booleans_to_one_and_zero()
    {
        Assert.Equal(1, true.ToInt());
        Assert.Equal(0, false.ToInt());
    }
}
