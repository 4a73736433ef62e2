using System.Collections;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Game.Stage;

/// <summary>
/// The loop clock of one stage: the running period, the grid of output samples its ends fall on, the period
/// index, the arming of the next boundary and the list of sounds restarted at a period end. It asks each sound
/// one question, <see cref="SoundBase.StartFor"/>: which clip, from which frame, the sound starts when a period
/// of a given state begins.
/// </summary>
/// <remarks>
/// <para>
/// Two clocks run side by side. The game-side period is a linear tween in scaled game time over
/// <see cref="ThemeManager.timeLoop"/> seconds; it drives the loop bar, the alternating state and the end-of-frame
/// entry of the sounds (their dances, their clip turn). The audio side is a grid of output samples counted from
/// the sample where the clock started: boundary k is at <c>gridStart + k × periodFrames</c>.
/// </para>
/// <para>
/// Once the output has played past a period's start (the next frame at the earliest), every placed sound is
/// armed: its answer for the next period's state is scheduled on its voice at the next boundary, a whole period
/// ahead, so every voice restarts exactly on the grid sample whatever the frame timing. At the period end the
/// sounds enter, in slot order, at the end of that frame; each finds its start already on the voice and leaves it
/// alone. A sound placed mid-period is armed when it is placed. When the frame loop falls behind the grid by more
/// than the scheduling latency (a long hitch, a paused clock), the grid restarts from the frame's own command
/// sample instead of scheduling into the past.
/// </para>
/// <para>
/// A period end allocates nothing: the period tween is restarted from its own completion instead of being made
/// again, and the entries run in one end-of-frame task kept for the clock's life.
/// </para>
/// </remarks>
public sealed class LoopClock
{
    private readonly ThemeManager _stage;
    private Tween? _tweenLoop;
    private Action? _periodEnded;
    private bool _inPeriodEnd;
    private float _periodSeconds;
    private long _gridStartSample;
    private long _boundary;
    private bool _armPending;
    private int _armFrame;
    private FrameTask? _entries;
    private readonly List<SoundSlotTheme> _entering = [];
    private LoopVariant _enterVariant;
    private long _enterSample;

    internal LoopClock(ThemeManager stage) => _stage = stage;

    /// <summary>True from <see cref="Start"/> to <see cref="Stop"/>.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Output frames in one period: the grid step.</summary>
    public long PeriodFrames => FramesOf(_stage.timeLoop);

    /// <summary>The output sample the grid counts from: where the clock started, or last re-anchored.</summary>
    public long GridStartSample => _gridStartSample;

    /// <summary>The running period's index on the grid: its start is boundary <see cref="Period"/>.</summary>
    public long Period => _boundary;

    /// <summary>The output sample of the period end now running on the game side (the latest boundary).</summary>
    public long CurrentBoundarySample => BoundarySample(_gridStartSample, _boundary, PeriodFrames);

    /// <summary>The output sample the next period end falls on: where the placed sounds are armed.</summary>
    public long NextBoundarySample => BoundarySample(_gridStartSample, _boundary + 1, PeriodFrames);

    /// <summary>Times the grid restarted from a late frame instead of scheduling into the past.</summary>
    public int GridReanchors { get; private set; }

    /// <summary>Seconds of the running period that have passed on the game side.</summary>
    public float PeriodSeconds => _periodSeconds;

    /// <summary>How much of the running period has passed, 0 to 1; 0 while the clock is stopped.</summary>
    public float PeriodFraction => IsRunning && _stage.timeLoop > 0f ? Math.Clamp(_periodSeconds / _stage.timeLoop, 0f, 1f) : 0f;

    /// <summary>The state the next period plays: the other one on an alternating stage, the same one otherwise.</summary>
    public int NextState => NextStateOf(_stage.Variant, _stage.currentState);

    /// <summary>Output frames in a period of <paramref name="timeLoop"/> seconds at the mixer's rate.</summary>
    public static long FramesOf(float timeLoop) => (long)Math.Round((double)timeLoop * Mixer.SampleRate);

    /// <summary>Boundary <paramref name="period"/> of a grid that starts at <paramref name="gridStart"/>.</summary>
    public static long BoundarySample(long gridStart, long period, long periodFrames) => gridStart + period * periodFrames;

    /// <summary>The state after <paramref name="state"/>: alternating stages flip between 0 and 1, ordinary ones keep it.</summary>
    public static int NextStateOf(LoopVariant variant, int state) => variant == LoopVariant.Ordinary ? state : (state + 1) % 2;

    /// <summary>
    /// Whether the next period keeps the part of a frame by which the completing frame ran past the end
    /// (<paramref name="overshoot"/> seconds), so game-side periods average exactly <paramref name="timeLoop"/>; a
    /// hitch of half a period or more starts the next one afresh instead.
    /// </summary>
    public static bool KeepsOvershoot(double overshoot, float timeLoop) => overshoot > 0 && overshoot < timeLoop * 0.5;

    /// <summary>
    /// Starts the clock, or on a running clock begins the next period: the grid is anchored on this frame's command
    /// sample (or, running, moves one boundary on, re-anchored when the frame is too late for it), every placed
    /// sound enters at the end of this frame, and a new period begins from 0.
    /// </summary>
    public void Start()
    {
        var audio = AudioSystem.GetOrInstall(_stage.gameObject.Context);
        if (!IsRunning)
        {
            _gridStartSample = audio.FrameSample; // this frame's commands land on it exactly
            _boundary = 0;
        }
        else
        {
            _boundary++;
            // The grid was anchored on a command sample, so on time this frame's command sample is the
            // boundary plus part of a frame; the starts themselves were scheduled a period ago.
            long behind = audio.FrameSample - CurrentBoundarySample;
            if (behind > audio.SchedulingLatencyFrames)
            {
                _gridStartSample = audio.FrameSample;
                _boundary = 0;
                GridReanchors++;
            }
        }
        IsRunning = true;
        _armFrame = Time.frameCount;
        QueueEntries();
        // Next frame, after this frame's entries have reached the voices: a voice must already be sounding for a
        // start scheduled a period ahead to let it play on until then.
        _armPending = true;
        BeginPeriod();
    }

    /// <summary>Stops the clock without completing the period: no entry and no state change. Nothing happens if no period was ever started.</summary>
    public void Stop()
    {
        if (_tweenLoop is null) return;
        _tweenLoop.Kill();
        IsRunning = false;
        _stage.SetFill(0f);
    }

    /// <summary>Schedules a placed sound's start at the next period end, if the clock runs.</summary>
    public void Arm(SoundBase sound)
    {
        if (!IsRunning || !sound.IsAlive()) return;
        sound.Arm(sound.StartFor(_stage.Variant, NextState), NextBoundarySample);
    }

    /// <summary>Called once a frame by the stage (its Update): arms the placed sounds once the period has begun sounding.</summary>
    internal void Update()
    {
        // Arm once the output has played past the period's start: a voice whose start has not sounded yet would
        // have that start replaced by the next one (an output that has not begun pulling, or one running late).
        if (_armPending && Time.frameCount != _armFrame && AudioSystem.GetOrInstall(_stage.gameObject.Context).DspTime >= CurrentBoundarySample)
            ArmNextBoundary();
    }

    /// <summary>The stage is going: the running period ends without completing.</summary>
    internal void Release()
    {
        _tweenLoop?.Kill();
        _entering.Clear();
    }

    private void ArmNextBoundary()
    {
        _armPending = false;
        if (!IsRunning) return;
        var slots = _stage.slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.CurrentSound is not { } sound || slot.IsRemoving) continue;
            Arm(sound);
        }
    }

    /// <summary>
    /// The sounds placed now enter at the end of this frame, in slot order; the variant and the sample are taken
    /// now, the state and each slot's sound when they enter.
    /// </summary>
    private void QueueEntries()
    {
        _enterVariant = _stage.Variant;
        _enterSample = CurrentBoundarySample;
        _entering.Clear(); // a second start in the same frame refills the list: each sound enters once
        var slots = _stage.slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.CurrentSound is null || slot.IsRemoving) continue;
            _entering.Add(slot);
            slot.SetQueued(false); // it enters now
        }
        if (_entering.Count > 0 && _entries is not { IsFinished: false })
            _entries = _stage.StartTask(EnterAtEndOfFrames()); // dies with the stage's object, like any task on it
    }

    private IEnumerator EnterAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            for (int i = 0; i < _entering.Count; i++) Enter(_entering[i]);
            _entering.Clear();
        }
    }

    private void Enter(SoundSlotTheme slot)
    {
        var sound = slot.CurrentSound;
        if (sound is null || !sound.IsAlive() || slot.IsRemoving) return;
        sound.Enter(_enterVariant, _stage.currentState, _enterSample);
    }

    private void BeginPeriod()
    {
        _periodSeconds = 0f;
        if (_inPeriodEnd && _tweenLoop is { IsActive: true } ending)
        {
            // Restarted from its own completion, it counts again from the next frame's tween step, as a new one would.
            ending.Restart();
            return;
        }
        _tweenLoop?.Kill();
        float timeLoop = _stage.timeLoop;
        _tweenLoop = Tween.To(this, static c => c._periodSeconds, static (c, v) =>
            {
                c._periodSeconds = v;
                c._stage.SetFill(v / c._stage.timeLoop);
            }, timeLoop, timeLoop)
            .SetEase(Ease.Linear)
            .SetTarget(_stage)
            .OnComplete(_periodEnded ??= OnPeriodEnd);
    }

    private void OnPeriodEnd()
    {
        // The frame that ends a period runs past its end; the next period keeps that overshoot, so game-side
        // periods average exactly timeLoop and stay with the audio grid instead of drifting behind it.
        double overshoot = _tweenLoop?.Overshoot ?? 0;
        _stage.currentState = NextState;
        _inPeriodEnd = true;
        try
        {
            Start();
        }
        finally
        {
            _inPeriodEnd = false;
        }
        if (KeepsOvershoot(overshoot, _stage.timeLoop) && _tweenLoop is { IsActive: true } next) next.Goto(overshoot);
    }
}
