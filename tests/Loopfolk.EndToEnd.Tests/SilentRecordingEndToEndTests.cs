using static Loopfolk.EndToEnd.Tests.EndToEndKit;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The play-through of <see cref="RecordingEndToEndTests"/> with no sound server at all: the mix runs on the silent
/// clocked output, which still feeds the recorder. A class of its own, so that it runs beside the other.
/// </summary>
public sealed class SilentRecordingEndToEndTests(XvfbDisplay display)
{
    [Fact]
    public async Task The_same_play_through_without_a_sound_server_warns_once_and_saves_a_valid_wav()
    {
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-silent-").FullName;
        try
        {
            var play = await RecordingEndToEndTests.Play(dir, new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server") }, x);

            Assert.Equal(["No audio device, running silent"], LogLines(play.Run.Errors, "WRN").Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
            // The one error line is the analytics stand-in's "ready", which the design logs at error level.
            Assert.All(LogLines(play.Run.Errors, "ERR"), l => Assert.EndsWith("[Services] The analytics platform is ready.", l));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
