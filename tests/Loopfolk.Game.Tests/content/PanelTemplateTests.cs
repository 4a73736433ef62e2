/*
 * Builds each concrete panel type from its template and checks that it starts hidden and that its
 * text is large enough. PanelTypes feeds the theory one full type name per case; the test turns it
 * back into a type from the same assembly, loads the template and instantiates it under a canvas.
 */
using Loopfolk.Content;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Content;

public sealed class PanelTemplateTests
{
    /// <summary>Every panel type of the game, found by reflection: a new panel without a template fails here, not at a click.</summary>
    public static TheoryData<string> PanelTypes() =>
        [.. typeof(TorviPanel).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(TorviPanel)) && !t.IsAbstract).Select(t => t.FullName!)];

    [Theory]
    [MemberData(nameof(PanelTypes))]
    public void Every_panel_has_a_template_that_builds_it_hidden_with_readable_text(string typeName)
    {
        var type = typeof(TorviPanel).Assembly.GetType(typeName)!;
        using var host = new HeadlessHost();
        ContentRegistry.RegisterAll(host.Context);
        Assert.Contains(type, PanelTemplates.Types);

        var template = Resources.Load<Prefab>(PanelTemplates.PathOf(type));
        Assert.NotNull(template);
        Assert.Equal(type, template.ComponentType);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = EngineObject.Instantiate(template, canvas.transform);
        // A frame passes first, so the panel is judged after its components have had a chance to
        // start.
        host.Step();

        var panel = Assert.IsAssignableFrom<TorviPanel>(root);
        Assert.False(panel.IsShowing); // hidden until shown
        var group = panel.canvasGroup ?? panel.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        // A hidden panel must not catch taps meant for what lies under it.
        Assert.False(group.blocksRaycasts);
        foreach (var text in panel.GetComponentsInChildren<Text>(includeInactive: true))
        {
            // Best fit may shrink a text down to its minimum, so that size counts: 40 units with a
            // minimum of 12 is judged as 12.
            float size = text.resizeTextForBestFit ? text.resizeTextMinSize : text.fontSize;
            Assert.True(size >= UiKit.MinReadableFontSize, $"'{text.gameObject.Path}' (\"{text.text}\") is set in {size} units, under {UiKit.MinReadableFontSize}");
        }
    }
}
