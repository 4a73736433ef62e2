using System.Numerics;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tests.UI;

namespace Loopfolk.Engine.Tests.Hosting;

public sealed class PointerLatchTests
{
    private static readonly Vector2 At = new(150, 180), Elsewhere = new(400, 600);

    // Samples between two frames, one string a frame: d = held, u = up; "" = no sample that frame.
    [Theory]
    [InlineData(new[] { "du" }, "du")] // a click shorter than a frame: pressed one frame, released the next
    [InlineData(new[] { "dudu", "" }, "dudu")] // a double click within one frame, replayed a frame a change
    [InlineData(new[] { "dd", "dd", "u" }, "ddu")] // a held press is down until it ends
    [InlineData(new[] { "uu", "" }, "uu")] // nothing pressed, nothing made up
    public void Every_change_between_frames_reaches_a_frame_of_its_own(string[] samplesPerFrame, string expected)
    {
        var latch = new PointerLatch();
        var frames = new List<char>();
        foreach (string samples in samplesPerFrame)
        {
            foreach (char s in samples) latch.Sample(s == 'd', At);
            frames.Add(latch.NextFrame().Down ? 'd' : 'u');
        }
        while (frames.Count < expected.Length) frames.Add(latch.NextFrame().Down ? 'd' : 'u');
        Assert.Equal(expected, new string([.. frames]));
    }

    [Fact]
    public void A_click_that_starts_and_ends_between_two_frames_clicks_the_button_under_it()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        var button = Ui.Button(Ui.Canvas().transform, "Btn", 100, 100, 300, 200);
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var latch = new PointerLatch();
        var pixels = host.CanvasToPixels(new Vector2(250, 200));

        // The pointer arrives, then goes down and up again before the next frame.
        latch.Sample(false, pixels);
        latch.Sample(true, pixels);
        latch.Sample(false, pixels);
        for (int frame = 0; frame < 3; frame++)
        {
            (host.Input.PointerDown, host.Input.PointerPixels) = latch.NextFrame();
            host.Step();
        }

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_keeps_the_place_where_it_happened_while_the_pointer_moves_on()
    {
        var latch = new PointerLatch();
        latch.Sample(true, At);
        latch.Sample(true, Elsewhere);
        Assert.Equal((true, (Vector2?)At), latch.NextFrame());
        Assert.Equal((true, (Vector2?)Elsewhere), latch.NextFrame());
    }
}
