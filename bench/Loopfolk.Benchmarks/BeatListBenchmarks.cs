using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using Torvi.Runtime;

namespace Loopfolk.Benchmarks;

/// <summary>
/// Opening the "My beats" list of 200 saved beats, each with its WAV file and waveform beside it: the
/// library read, 200 rows made and filled, laid out, and the frame's draw list built.
/// </summary>
[MemoryDiagnoser]
public class BeatListBenchmarks
{
    private const int Beats = 200;

    private HeadlessHost _host = null!;
    private PanelListMyBeat _list = null!;
    private CanvasRenderer _canvasRenderer = null!;
    private readonly NoRenderer _renderer = new();
    private CanvasViewport _viewport;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Context.MakeCurrent();
        var canvas = new GameObject("PanelCanvas").AddComponent<Canvas>();
        TorviPanel.parent = canvas.transform;
        PanelTemplates.Register(_host.Context, new SpriteFactory(name: "beat-list-bench"));

        var records = new List<PlayerData>();
        string raw = Path.Combine(_host.DataDir, "one.raw");
        File.WriteAllBytes(raw, new byte[48_000 * 4]); // a second of silence is enough: the list reads no sound
        for (int id = 0; id < Beats; id++)
        {
            records.Add(new PlayerData { playerId = id, playerName = $"Beat number {id} 🎵", IdTheme = id % 10, TotalTime = TimeSpan.FromSeconds(24 + id % 96) });
            string wav = InGameAudioRecorder.WavPathOf(_host.DataDir, id);
            WavConverter.ConvertRawToWav(raw, wav, 48_000, 2);
            BeatWaveform.Save(wav);
        }
        File.WriteAllBytes(Path.Combine(_host.DataDir, DataJson.FileName), DataJson.Serialize(records));

        _list = TorviPanel.GetPanel<PanelListMyBeat>()!;
        _viewport = CanvasViewport.Reference(1080, 1920);
        _canvasRenderer = EventSystem.Ensure(_host.Context).Renderer;
        for (int i = 0; i < 3; i++) Open(); // templates, glyph atlases and caches settle
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Open()
    {
        _list.Show();
        _host.Step(); // the old rows go, the new ones are laid out
        _canvasRenderer.Render(_renderer, _viewport);
        return _list._listenGb.Count;
    }

    private sealed class NoRenderer : IRenderer
    {
        public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor) { }
        public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices) { }
        public void PushClip(Rect canvasRect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }
}
