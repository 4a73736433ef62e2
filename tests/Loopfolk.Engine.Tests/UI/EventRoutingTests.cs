using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Canvas "Low" (order 0) and canvas "High" (order 1), in canvas units:
    ///   Back 100..500 × 100..500, Front 300..700 × 300..700 (a later sibling, on top of Back)
    ///   Under 600..900 × 900..1200 below a group that lets hits through, holding Ghost at the same place
    ///   Beneath 100..400 × 1300..1600 below the non-interactable button Locked at the same place
    ///   Low 600..900 × 1500..1800 on canvas Low, under Top on canvas High at the same place
    ///   List 100..1000 × 1850..1900 takes drags; its child Item 100..500 takes clicks
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = [];

        public Scene()
        {
            var high = Ui.Canvas("High", sortingOrder: 1); // enabled first: the order must come from sortingOrder
            var low = Ui.Canvas("Low");
            Probe(low.transform, "Back", 100, 100, 400, 400);
            Probe(low.transform, "Front", 300, 300, 400, 400);
            Probe(low.transform, "Under", 600, 900, 300, 300);
            var group = Ui.Rect(low.transform, "Group", 0, 0, 1080, 1920);
            group.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            Probe(group, "Ghost", 600, 900, 300, 300);
            Probe(low.transform, "Beneath", 100, 1300, 300, 300);
            var locked = Ui.Button(low.transform, "Locked", 100, 1300, 300, 300);
            locked.interactable = false;
            locked.onClick.AddListener(() => Journal.Add("Locked.onClick"));
            Probe(low.transform, "Low", 600, 1500, 300, 300);
            Probe(high.transform, "Top", 600, 1500, 300, 300);
            var list = Probe<DragProbe>(low.transform, "List", 100, 1850, 900, 50);
            Probe(list.transform, "Item", 0, 0, 400, 50);
            Host.Step();
        }

        private PointerProbe Probe(Transform parent, string name, float x, float y, float w, float h)
            => Probe<PointerProbe>(parent, name, x, y, w, h);

        private T Probe<T>(Transform parent, string name, float x, float y, float w, float h) where T : PointerProbe, new()
        {
            var probe = Ui.Image(parent, name, x, y, w, h).gameObject.AddComponent<T>();
            probe.Journal = Journal;
            return probe;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("tap 200 200", "Back.Down Back.Up Back.Click")]
    [InlineData("tap 400 400", "Front.Down Front.Up Front.Click")] // overlap: the later sibling is on top
    [InlineData("tap 750 1000", "Under.Down Under.Up Under.Click")] // the group lets the hit through
    [InlineData("tap 200 1400", "")] // the locked button takes the hit and ignores it
    [InlineData("tap 700 1600", "Top.Down Top.Up Top.Click")] // the higher canvas wins
    [InlineData("tap 1050 50", "")] // nothing there
    [InlineData("press 200 200, release 1000 50", "Back.Down Back.Up")] // released outside: up but no click
    [InlineData("press 200 200, release 400 400", "Back.Down Back.Up")] // released on another target: no click either
    [InlineData("press 200 1870, move 206 1870, release 206 1870", "Item.Down Item.Up Item.Click")] // under the drag threshold
    [InlineData("press 200 1870, move 230 1870, release 230 1870", "Item.Down List.BeginDrag Item.Up List.EndDrag")] // the list's drag cancels the click
    public void Pointer_events_reach_the_top_most_target(string actions, string expected)
    {
        using var scene = new Scene();
        foreach (var action in actions.Split(", "))
        {
            var parts = action.Split(' ');
            var point = new Vector2(float.Parse(parts[1]), float.Parse(parts[2]));
            switch (parts[0])
            {
                case "tap": scene.Host.Tap(point); break;
                case "press": scene.Host.PointerDown(point); break;
                case "move": scene.Host.PointerMove(point); break;
                case "release": scene.Host.PointerUp(point); break;
            }
        }

        var events = scene.Journal.Where(e => !e.EndsWith(".Enter") && !e.EndsWith(".Exit"));
        Assert.Equal(expected, string.Join(" ", events));
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy()
    {
        using var scene = new Scene();
        scene.Host.PointerMove(new Vector2(200, 1870)); // Item inside List
        scene.Host.PointerMove(new Vector2(800, 1870)); // List only
        scene.Host.PointerMove(new Vector2(200, 200));  // Back

        Assert.Equal("List.Enter Item.Enter Item.Exit List.Exit Back.Enter", string.Join(" ", scene.Journal));
    }

    [Fact]
    public void Button_clicks_when_interactable_and_shrinks_while_pressed()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas.transform, "Ok", 100, 100, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        host.PointerDown(new Vector2(150, 150));
        Assert.Equal(0.95f, button.transform.localScale.X, 3);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        host.PointerUp(new Vector2(150, 150));
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.Equal(1, clicks);

        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false; // a group above turns the button off without touching its own flag
        host.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(ColorBlock.Default.disabledColor, ((Image)button.targetGraphic!).StateTint);
    }

    [Fact]
    public void Every_press_handler_on_the_pressed_object_hears_the_press_and_the_release()
    {
        using var host = new HeadlessHost();
        var button = Ui.Button(Ui.Canvas().transform, "Ok", 100, 100, 200, 100);
        var effect = button.gameObject.AddComponent<PointerProbe>(); // a press effect beside the button
        var asleep = button.gameObject.AddComponent<PointerProbe>();
        asleep.enabled = false;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        host.PointerDown(new Vector2(150, 150));
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        host.PointerUp(new Vector2(150, 150));

        Assert.Equal(["Ok.Down", "Ok.Up"], effect.Journal.Where(e => e is not ("Ok.Enter" or "Ok.Exit")));
        Assert.Equal(1, clicks); // the click goes to the button alone
        Assert.Empty(asleep.Journal);
    }

    [Fact]
    public void Escape_raises_the_back_request_once()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        int backs = 0;
        EventSystem.Ensure(host.Context).BackRequested += () => backs++;

        host.PressKey(InputKey.Escape);
        host.Step();

        Assert.Equal(1, backs);
    }
}
