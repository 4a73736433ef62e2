/*
 * Times how much main-thread work one UI frame costs when it is drawn through RaylibRenderer. Run
 * reads the options, builds a SyntheticScreen, sends it once through a NullRenderer for the scene
 * counts, then opens the window and draws it frame after frame at 60 Hz. CPU time, wall time and
 * allocated bytes are read around each frame's drawing, and the wait for the next frame stays
 * outside those readings. The scene rewrites vertex arrays it made in its constructor, so its
 * geometry depends only on the frame number.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Raylib_cs;
using EngineColor = Loopfolk.Engine.Core.Color;

namespace Loopfolk.Benchmarks;

/// <summary>
/// Opens a 540x960 window and draws a synthetic UI screen through <see cref="RaylibRenderer"/>: 300 atlas
/// sprite quads, 60 text-like runs of 12 glyph quads from a second atlas, inside a few clip rects.
/// Reports main-thread CPU per frame (draw plus EndDrawing), managed allocation and the frame rate.
/// Run under xvfb-run -a when there is no display.
/// </summary>
internal static partial class DrawBenchmark
{
    private const int Cards = 60;
    private const int SpritesPerCard = 5;
    private const int GlyphsPerRun = 12;
    private const int WarmupFrames = 60;
    /// <summary>
    /// Read by the SyntheticScreen constructor when it fills the label indices, so it has to be set
    /// before the scene is created; changing it later has no effect on that scene.
    /// </summary>
    private static bool s_labelsAsTriangles;

    public static int Run(string[] args)
    {
        int frames = 600;
        string? shot = null, sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i]);
            else if (args[i] == "--shot") shot = args[++i];
            else if (args[i] == "--sheet") sheet = args[++i];
            else if (args[i] == "--triangles") s_labelsAsTriangles = true; // labels take the general triangle path
        }

        var scene = new SyntheticScreen();
        if (sheet is not null) TextureIO.SaveSheet(scene.Art, sheet, columns: 6);

        // One pass of frame 0 before the window exists gives the scene figures printed at the end.
        // Draw skips nothing that is out of view, so every frame submits the same 360 meshes: 60
        // cards with 5 sprites and 1 label each, or 600 + 1,440 = 2,040 triangles.
        var counting = new NullRenderer();
        var viewport = CanvasViewport.Reference(540, 960);
        counting.BeginFrame(viewport, EngineColor.Black, EngineColor.Black);
        scene.Draw(counting, 0);
        counting.EndFrame();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Loopfolk draw benchmark");
        Raylib.SetTargetFPS(0); // paced below, outside the measured span: raylib's own wait may spin
        var cpuMs = new List<double>(frames);
        var wallMs = new List<double>(frames);
        long allocated = 0;
        int measured = 0;
        // The renderer is created after InitWindow and disposed at the end of this block, before
        // CloseWindow, because its textures need the window's graphics context.
        using (var renderer = new RaylibRenderer())
        {
            var clear = EngineColor.FromHex("#2B2D42");
            var bars = EngineColor.Black;
            double frameSeconds = 1.0 / 60.0;
            var clock = Stopwatch.StartNew();
            double next = 0;
            double measuredStart = 0;
            for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                // The frame rate is counted from the first measured frame, so texture uploads and
                // JIT work in the warm-up don't lower it.
                if (frame == WarmupFrames) measuredStart = clock.Elapsed.TotalSeconds;
                bool takeShot = shot is not null && frame == frames / 2;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long cpu0 = ThreadCpuNanoseconds();
                long wall0 = Stopwatch.GetTimestamp();

                viewport = CanvasViewport.Reference(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                renderer.BeginFrame(viewport, clear, bars);
                scene.Draw(renderer, frame);
                renderer.EndFrame();
                if (takeShot) RaylibRenderer.SaveScreenshot(shot!);
                Raylib.EndDrawing();

                // CPU time leaves out any time this thread spends blocked, while wall time
                // includes it; a gap between the two figures points to waiting rather than work.
                long cpu1 = ThreadCpuNanoseconds();
                long wall1 = Stopwatch.GetTimestamp();
                long bytes1 = GC.GetAllocatedBytesForCurrentThread();
                // The screenshot frame is left out because saving the image would show up as a
                // false peak in the maximum and p99.
                if (frame >= WarmupFrames && !takeShot)
                {
                    cpuMs.Add((cpu1 - cpu0) / 1e6);
                    wallMs.Add(Stopwatch.GetElapsedTime(wall0, wall1).TotalMilliseconds);
                    allocated += bytes1 - bytes0;
                    measured++;
                }

                // Deadlines lie on a fixed 1/60 s grid rather than one period after the last
                // frame, so a late frame delays no later deadline; the frames after it run without
                // a wait until they catch up.
                next += frameSeconds;
                double wait = next - clock.Elapsed.TotalSeconds;
                // Sleep can overshoot, so it stops about 1 ms early and the spin covers the rest:
                // a 10 ms wait sleeps 9 ms. Waits of 2 ms or less only spin.
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(50);
            }
            double seconds = clock.Elapsed.TotalSeconds - measuredStart;

            // Percentile and the maximum, read as the last element, both rely on ascending order.
            cpuMs.Sort();
            wallMs.Sort();
            Console.WriteLine($"draw: {measured} frames measured after {WarmupFrames} warm-up, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            Console.WriteLine($"  scene: {counting.Meshes} meshes, {counting.Triangles} triangles, {counting.DrawCalls} draw calls, {counting.ClipPushes} clips; {renderer.UploadedTextureCount} textures uploaded");
            Console.WriteLine($"  main-thread CPU ms: p50 {Percentile(cpuMs, 0.5):F3}  p99 {Percentile(cpuMs, 0.99):F3}  max {cpuMs[^1]:F3}  mean {cpuMs.Average():F3}");
            Console.WriteLine($"  wall ms (draw + EndDrawing): p50 {Percentile(wallMs, 0.5):F3}  p99 {Percentile(wallMs, 0.99):F3}");
            Console.WriteLine($"  managed bytes per frame: {(double)allocated / Math.Max(1, measured):F1} (total {allocated})");
            Console.WriteLine($"  achieved fps: {measured / seconds:F1}");
            if (shot is not null) Console.WriteLine($"  screenshot: {shot}");
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending list, with q above 0. For 540 samples, p99 takes
    /// ceil(534.6) - 1 = index 534 and p50 takes index 269. An empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];

    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>
    /// Passed straight to the C library, so field order and size must match its timespec: two
    /// 64-bit values on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Counts only the calling thread, so work done on other threads, such as a graphics driver's,
    /// is not in the figure.
    /// </summary>
    private static long ThreadCpuNanoseconds()
    {
        ClockGetTime(ClockThreadCpuTime, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    /// <summary>Cards in three scrolling columns: a panel, an icon, a badge, two stars and a label each.</summary>
    private sealed class SyntheticScreen
    {
        private static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];
        private readonly ushort[] _runIndices = new ushort[GlyphsPerRun * 6];
        private readonly Sprite[] _sprites;
        private readonly Sprite[] _glyphs;
        /// <summary>
        /// One array per quad and per label, allocated once and overwritten in every Draw, which
        /// keeps the scene's own vertex arrays out of the bytes-per-frame figure.
        /// </summary>
        private readonly UIVertex[][] _quads = new UIVertex[Cards * SpritesPerCard][];
        private readonly UIVertex[][] _runs = new UIVertex[Cards][];
        private readonly Vector2[] _cardOrigins = new Vector2[Cards];

        public SyntheticScreen()
        {
            var art = new SpriteFactory(name: "art");
            // Draw picks from this list by position: 0 is the panel, 1 and 2 the buttons, 3 and 4
            // the filled and hollow stars, and icons start at 7. Inserting an entry shifts those
            // indices, and Draw needs at least 23 icons.
            var sprites = new List<Sprite>
            {
                art.Panel(300, 190, new PanelStyle { Fill = EngineColor.FromHex("#F4F1DE"), FillBottom = EngineColor.FromHex("#E0D9B8"), CornerRadius = 28, Outline = EngineColor.FromHex("#3D405B"), OutlineWidth = 4, ShadowBlur = 10, ShadowOffset = new Vector2(0, -6) }),
                art.Button(220, 80, EngineColor.FromHex("#E07A5F")),
                art.Button(220, 80, EngineColor.FromHex("#81B29A")),
                art.Star(64, EngineColor.FromHex("#F2CC8F")),
                art.Star(64, EngineColor.FromHex("#F2CC8F"), filled: false),
                art.Circle(72, EngineColor.FromHex("#3D405B"), EngineColor.White, 4),
                art.Ring(72, 8, EngineColor.FromHex("#E07A5F")),
            };
            foreach (var kind in Enum.GetValues<IconKind>()) sprites.Add(art.Icon(kind, 96));
            _sprites = [.. sprites];
            Art = [.. sprites, .. Enum.GetValues<IconKind>().Select(k => art.Icon(k, 96, EngineColor.FromHex("#3D405B")))];

            // A stand-in for a glyph atlas: small letter-like shapes on their own page, so labels switch texture.
            var glyphAtlas = new SpriteFactory(pageSize: 512, name: "glyphs");
            _glyphs = new Sprite[48];
            for (int i = 0; i < _glyphs.Length; i++)
            {
                // A for loop has one variable shared by all its lambdas; the copy ties each shape
                // to its own index whenever the callback runs.
                int seed = i;
                _glyphs[i] = glyphAtlas.Get($"glyph{i}", 20, 28, canvas =>
                {
                    using var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColors.White, Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SkiaSharp.SKStrokeCap.Round };
                    if (seed % 3 == 0) canvas.DrawOval(10, 16, 7, 8, paint);
                    else if (seed % 3 == 1) canvas.DrawLine(4 + seed % 5, 4, 16 - seed % 4, 24, paint);
                    else canvas.DrawArc(new SkiaSharp.SKRect(3, 6, 17, 24), seed * 20, 240, false, paint);
                });
            }

            for (int q = 0; q < GlyphsPerRun; q++)
            {
                // Both patterns cover the same two triangles and differ only in index order. Each
                // glyph's indices are offset by its four vertices: glyph 1 gets 4, 5, 6, 6, 7, 4
                // in the usual pattern.
                ReadOnlySpan<ushort> pattern = s_labelsAsTriangles ? [0, 1, 2, 0, 2, 3] : QuadIndices;
                for (int k = 0; k < 6; k++) _runIndices[q * 6 + k] = (ushort)(q * 4 + pattern[k]);
            }
            for (int c = 0; c < Cards; c++)
            {
                // Three cards to a row, rows going down: card 4 starts at (380, 1490).
                _cardOrigins[c] = new Vector2(30 + c % 3 * 350, 1700 - c / 3 * 210);
                for (int s = 0; s < SpritesPerCard; s++) _quads[c * SpritesPerCard + s] = new UIVertex[4];
                _runs[c] = new UIVertex[GlyphsPerRun * 4];
            }
        }

        /// <summary>The screen's art plus its icons in a dark ink, for a contact sheet.</summary>
        public List<Sprite> Art { get; }

        public void Draw(IRenderer renderer, int frame)
        {
            // Swings between 0 and 800 over about 314 frames. It follows the frame number, not the
            // clock, so runs draw identical positions; the columns move by a third, two thirds and
            // all of it.
            float scroll = 400f * (1f - MathF.Cos(frame * 0.02f)); // each column scrolls inside its clip
            var tint = new Color32(40, 40, 60, 255);
            for (int column = 0; column < 3; column++)
            {
                renderer.PushClip(new Rect(20 + column * 350, 120, 340, 1700));
                if (column == 1) renderer.PushClip(new Rect(0, 300, 1080, 1200)); // nested: intersection
                for (int c = column; c < Cards; c += 3)
                {
                    var o = _cardOrigins[c] + new Vector2(0, scroll * (column + 1) / 3f);
                    int baseIndex = c * SpritesPerCard;
                    // The panel goes first so that the rest of the card is painted over it.
                    DrawSprite(renderer, _quads[baseIndex], _sprites[0], o, new Vector2(320, 200), Color32.White);
                    DrawSprite(renderer, _quads[baseIndex + 1], _sprites[7 + c % 23], o + new Vector2(20, 100), new Vector2(80, 80), tint);
                    DrawSprite(renderer, _quads[baseIndex + 2], _sprites[1 + c % 2], o + new Vector2(110, 20), new Vector2(190, 64), Color32.White);
                    DrawSprite(renderer, _quads[baseIndex + 3], _sprites[3], o + new Vector2(220, 110), new Vector2(40, 40), Color32.White);
                    DrawSprite(renderer, _quads[baseIndex + 4], _sprites[4], o + new Vector2(262, 110), new Vector2(40, 40), Color32.White);
                    DrawRun(renderer, _runs[c], o + new Vector2(110, 150), c);
                }
                if (column == 1) renderer.PopClip();
                renderer.PopClip();
            }
        }

        private static void DrawSprite(IRenderer renderer, UIVertex[] quad, Sprite sprite, Vector2 min, Vector2 size, Color32 color)
        {
            WriteQuad(quad.AsSpan(), sprite, min, size, color);
            renderer.DrawMesh(sprite.texture, quad, QuadIndices);
        }

        private void DrawRun(IRenderer renderer, UIVertex[] run, Vector2 start, int seed)
        {
            var ink = new Color32(61, 64, 91, 255);
            for (int g = 0; g < GlyphsPerRun; g++)
            {
                // Steps of 5 through 48 glyphs never repeat within a run of 12. Card 1, glyph 9
                // takes (7 + 45) % 48 = 4.
                var glyph = _glyphs[(seed * 7 + g * 5) % _glyphs.Length];
                WriteQuad(run.AsSpan(g * 4, 4), glyph, start + new Vector2(g * 15, 0), new Vector2(14, 20), ink);
            }
            // The whole label is one mesh with one texture, so all glyphs must sit on the same
            // atlas page.
            renderer.DrawMesh(_glyphs[0].texture, run, _runIndices);
        }

        /// <summary>
        /// Corners run bottom-left, top-left, top-right, bottom-right; the index patterns depend on
        /// that order.
        /// </summary>
        private static void WriteQuad(Span<UIVertex> quad, Sprite sprite, Vector2 min, Vector2 size, Color32 color)
        {
            var (uvMin, uvMax) = sprite.UvBounds; // bottom-left and top-right, v down
            var max = min + size;
            quad[0] = new UIVertex(min, uvMin, color);
            quad[1] = new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
            quad[2] = new UIVertex(max, uvMax, color);
            quad[3] = new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        }
    }
}
