using System.Numerics;
using System.Runtime.InteropServices;

namespace Loopfolk.Engine.Audio;

public sealed partial class Mixer
{
    internal const int FlagPlaying = 1;
    internal const int FlagPaused = 2;
    internal const long NoStart = long.MinValue;

    private readonly Voice[] _voices;
    private readonly OneShot[] _oneShots;
    private int _voiceHigh; // one past the highest voice that has had a command

    /// <summary>Per voice, after each block: the last applied state command, play flags and clip frame.</summary>
    internal readonly int[] SnapSeq;
    internal readonly int[] SnapFlags;
    internal readonly long[] SnapPosition;

    internal int VoiceCount => _voices.Length;

    /// <summary>One-shots dropped because every one-shot voice was busy.</summary>
    internal long DroppedOneShots;

    private struct Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Mute;
        public bool Playing;
        public bool Paused;
        public float Volume;
        public long Position; // clip frame
        public double Fraction; // between Position and Position + 1, for clips not at the output rate
        public long StartAt; // output sample of a scheduled start, or NoStart
        public bool Carry; // the voice sounds on with its old clip until StartAt, then switches to StartClip
        public AudioClip? StartClip;
        public long StartFrom;
        public int Seq;
        public float Gain; // the gain applied now; follows Volume and Mute over a short ramp
        public bool Fresh; // started since it last sounded: its first sample takes the gain as it is

        public void Reset()
        {
            this = default;
            Volume = 1f;
            StartAt = NoStart;
        }
    }

    private struct OneShot
    {
        public AudioClip? Clip; // null when free
        public int Owner;
        public float Volume;
        public long Position;
        public double Fraction;
    }

    private void Apply(in MixerCommand c, long position)
    {
        if ((uint)c.Voice >= (uint)_voices.Length) return;
        if (c.Voice >= _voiceHigh) _voiceHigh = c.Voice + 1;
        ref var v = ref _voices[c.Voice];
        switch (c.Kind)
        {
            case MixerCommandKind.Reset:
                v.Reset();
                StopOneShots(c.Voice);
                break;
            case MixerCommandKind.SetClip:
                v.Clip = c.Clip;
                Halt(ref v, c.Voice);
                break;
            case MixerCommandKind.Play:
                if (v.Clip is null) break;
                if (v.Playing || v.Paused || v.Position >= v.Clip.samples)
                {
                    v.Position = 0; // Play on a playing voice restarts it; from a stop it starts where time points
                    v.Fraction = 0;
                }
                if (!v.Playing) v.Fresh = true;
                v.Playing = true;
                v.Paused = false;
                v.StartAt = NoStart;
                v.Carry = false;
                break;
            case MixerCommandKind.PlayScheduled:
            {
                var clip = c.Clip ?? v.Clip;
                if (clip is null) break;
                if (!v.Playing) v.Fresh = true;
                long from = Math.Clamp(c.From, 0, Math.Max(0, clip.samples - 1));
                if (c.Value < position)
                {
                    NoteLate(position - c.Value); // starts at the next sample instead
                    SwitchTo(ref v, clip, from);
                    v.StartAt = NoStart;
                    break;
                }
                if (v.Playing && !v.Paused && (v.StartAt == NoStart || v.Carry))
                {
                    // A sounding voice plays on until the start sample, so a restart scheduled ahead of a loop's
                    // end neither cuts its tail nor leaves a gap before the new start.
                    v.Carry = true;
                    v.StartClip = clip;
                    v.StartFrom = from;
                    v.StartAt = c.Value;
                    break;
                }
                SwitchTo(ref v, clip, from);
                v.StartAt = c.Value;
                break;
            }
            case MixerCommandKind.Stop:
                Halt(ref v, c.Voice);
                break;
            case MixerCommandKind.Pause:
                if (v.Playing) v.Paused = true;
                break;
            case MixerCommandKind.UnPause:
                v.Paused = false;
                break;
            case MixerCommandKind.SetPosition:
                v.Position = v.Clip is null ? 0 : Math.Clamp(c.Value, 0, Math.Max(0, v.Clip.samples - 1));
                v.Fraction = 0;
                break;
            case MixerCommandKind.SetVolume:
                v.Volume = c.Volume;
                break;
            case MixerCommandKind.SetMute:
                v.Mute = c.Value != 0;
                break;
            case MixerCommandKind.SetLoop:
                v.Loop = c.Value != 0;
                break;
            case MixerCommandKind.PlayOneShot:
                StartOneShot(c.Voice, c.Clip, c.Volume);
                break;
        }
        if (c.Seq != 0) v.Seq = c.Seq;
    }

    private static void SwitchTo(ref Voice v, AudioClip clip, long from)
    {
        v.Clip = clip;
        v.Position = from;
        v.Fraction = 0;
        v.Playing = true;
        v.Paused = false;
        v.Carry = false;
    }

    private void StartOneShot(int owner, AudioClip? clip, float volume)
    {
        if (clip is null || clip.samples == 0) return;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            ref var s = ref _oneShots[i];
            if (s.Clip is not null) continue;
            s = new OneShot { Clip = clip, Owner = owner, Volume = volume };
            return;
        }
        DroppedOneShots++;
    }

    /// <summary>Stops a voice and its one-shots and rewinds it to the start.</summary>
    private void Halt(ref Voice v, int voice)
    {
        v.Playing = v.Paused = false;
        v.Position = 0;
        v.Fraction = 0;
        v.StartAt = NoStart;
        v.Carry = false;
        StopOneShots(voice);
    }

    private void StopOneShots(int owner)
    {
        for (int i = 0; i < _oneShots.Length; i++)
            if (_oneShots[i].Owner == owner) _oneShots[i].Clip = null;
    }

    /// <summary>Adds <paramref name="frames"/> frames of every sounding voice, starting at output sample <paramref name="position"/>.</summary>
    private void MixSegment(Span<float> mix, int offsetFrames, long position, int frames)
    {
        for (int i = 0; i < _voiceHigh; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Playing || v.Paused || v.Clip is null) continue;
            int skip = 0;
            if (v.StartAt != NoStart)
            {
                if (v.StartAt >= position + frames)
                {
                    if (!v.Carry) continue; // scheduled later than this segment
                    if (!MixGliding(ref v, v.Clip, mix, offsetFrames, frames))
                        SwitchTo(ref v, v.StartClip!, v.StartFrom); // the old clip ran out: silent until the start
                    continue;
                }
                skip = (int)Math.Max(0, v.StartAt - position);
                if (v.Carry)
                {
                    // A carried voice sounds on until its start, so a volume or mute change reaches it now, not then.
                    if (skip > 0) MixGliding(ref v, v.Clip, mix, offsetFrames, skip);
                    SwitchTo(ref v, v.StartClip!, v.StartFrom);
                }
                v.StartAt = NoStart;
                v.StartClip = null;
            }
            var clip = v.Clip!; // a carried voice has switched to its start clip above
            if (v.Fresh)
            {
                v.Gain = v.Mute ? 0f : v.Volume;
                v.Fresh = false;
            }
            bool playing = MixGliding(ref v, clip, mix, offsetFrames + skip, frames - skip);
            if (!playing)
            {
                v.Playing = false;
                v.Position = 0;
                v.Fraction = 0;
            }
        }
        for (int i = 0; i < _oneShots.Length; i++)
        {
            ref var s = ref _oneShots[i];
            if (s.Clip is null) continue;
            ref var owner = ref _voices[s.Owner];
            if (owner.Paused) continue;
            float gain = owner.Mute ? 0f : owner.Volume * s.Volume;
            if (!MixClip(s.Clip, false, gain, 0f, ref s.Position, ref s.Fraction, mix, offsetFrames, frames)) s.Clip = null;
        }
    }

    /// <summary>
    /// Mixes <paramref name="count"/> frames of <paramref name="clip"/> on a voice, its gain moving towards its
    /// volume (or silence while muted); returns false when a non-looping clip ran out.
    /// </summary>
    private static bool MixGliding(ref Voice v, AudioClip clip, Span<float> mix, int start, int count)
    {
        float target = v.Mute ? 0f : v.Volume;
        bool playing = true;
        if (v.Gain != target && clip.frequency == SampleRate)
        {
            // A volume or mute change glides over a couple of milliseconds instead of stepping, which would click.
            float step = (target > v.Gain ? 1f : -1f) / GainRampFrames;
            int ramp = Math.Min(count, (int)Math.Ceiling((target - v.Gain) / step));
            playing = MixClip(clip, v.Loop, v.Gain, step, ref v.Position, ref v.Fraction, mix, start, ramp);
            v.Gain = ramp == count && MathF.Abs(target - (v.Gain + step * ramp)) > MathF.Abs(step) ? v.Gain + step * ramp : target;
            start += ramp;
            count -= ramp;
        }
        else
        {
            v.Gain = target;
        }
        if (playing && count > 0) playing = MixClip(clip, v.Loop, v.Gain, 0f, ref v.Position, ref v.Fraction, mix, start, count);
        return playing;
    }

    /// <summary>Frames over which a voice's gain moves from one volume to another (2 ms).</summary>
    internal const int GainRampFrames = 96;

    /// <summary>
    /// Mixes a clip from its position, its gain starting at <paramref name="gain"/> and moving by
    /// <paramref name="gainStep"/> a frame; returns false when a non-looping clip ran out.
    /// </summary>
    private static bool MixClip(AudioClip clip, bool loop, float gain, float gainStep, ref long position, ref double fraction,
        Span<float> mix, int offsetFrames, int frames)
    {
        int clipFrames = clip.samples;
        if (clipFrames == 0) return false;
        if (clip.frequency != SampleRate)
            return MixResampled(clip, loop, gain, ref position, ref fraction, mix, offsetFrames, frames);
        var data = clip.Samples;
        var data16 = clip.Samples16;
        bool wide = clip.Is16Bit;
        int channels = clip.channels;
        int done = 0;
        while (done < frames)
        {
            if (position >= clipFrames)
            {
                if (!loop) return false;
                position = 0; // the frame after the last one is frame 0: no gap, no cut
            }
            int run = (int)Math.Min(clipFrames - position, frames - done);
            var target = mix.Slice((offsetFrames + done) * Channels, run * Channels);
            int from = (int)position * channels, count = run * channels;
            if (gainStep != 0f)
            {
                if (wide) AddRamped(target, data16.Slice(from, count), channels, gain * AudioClip.ShortScale, gainStep * AudioClip.ShortScale);
                else AddRamped(target, data.Slice(from, count), channels, gain, gainStep);
                gain += gainStep * run;
            }
            else if (gain != 0f)
            {
                if (wide && channels == 2) AddScaled(target, data16.Slice(from, count), gain * AudioClip.ShortScale);
                else if (wide) AddMonoScaled(target, data16.Slice(from, count), gain * AudioClip.ShortScale);
                else if (channels == 2) AddScaled(target, data.Slice(from, count), gain);
                else AddMonoScaled(target, data.Slice(from, count), gain);
            }
            position += run;
            done += run;
        }
        if (position >= clipFrames)
        {
            if (!loop) return false;
            position = 0;
        }
        return true;
    }

    /// <summary>Plays a clip whose rate is not the output rate, stepping by the rate ratio with linear interpolation.</summary>
    private static bool MixResampled(AudioClip clip, bool loop, float gain, ref long position, ref double fraction,
        Span<float> mix, int offsetFrames, int frames)
    {
        var data = clip.Samples;
        var data16 = clip.Samples16;
        int channels = clip.channels;
        int clipFrames = clip.samples;
        double step = (double)clip.frequency / SampleRate;
        for (int i = 0; i < frames; i++)
        {
            if (position >= clipFrames)
            {
                if (!loop) return false;
                position -= clipFrames;
            }
            int at = (int)position, next = position + 1 < clipFrames ? at + 1 : (loop ? 0 : at);
            float t = (float)fraction;
            int o = (offsetFrames + i) * Channels;
            if (channels == 2)
            {
                float l0 = Read(data, data16, at * 2), r0 = Read(data, data16, at * 2 + 1);
                float l = l0 + (Read(data, data16, next * 2) - l0) * t;
                float r = r0 + (Read(data, data16, next * 2 + 1) - r0) * t;
                mix[o] += l * gain;
                mix[o + 1] += r * gain;
            }
            else
            {
                float m0 = Read(data, data16, at);
                float m = (m0 + (Read(data, data16, next) - m0) * t) * gain;
                mix[o] += m;
                mix[o + 1] += m;
            }
            fraction += step;
            int whole = (int)fraction;
            position += whole;
            fraction -= whole;
        }
        if (position >= clipFrames)
        {
            if (!loop) return false;
            position -= clipFrames;
        }
        return true;
    }

    /// <summary>Sample <paramref name="i"/> of a float clip's samples or, when those are empty, of its 16-bit ones.</summary>
    private static float Read(ReadOnlySpan<float> data, ReadOnlySpan<short> data16, int i) =>
        data.IsEmpty ? data16[i] * AudioClip.ShortScale : data[i];

    /// <summary>Adds mono or stereo frames to the stereo mix with a gain that moves by <paramref name="step"/> each frame.</summary>
    /// <remarks>Float or 16-bit samples: the compiler makes one loop of each, with no conversion for floats.</remarks>
    private static void AddRamped<T>(Span<float> target, ReadOnlySpan<T> source, int channels, float gain, float step)
        where T : unmanaged, INumberBase<T>
    {
        int frames = target.Length / 2;
        for (int f = 0; f < frames; f++, gain += step)
        {
            float left = float.CreateTruncating(source[f * channels]);
            float right = channels == 2 ? float.CreateTruncating(source[f * channels + 1]) : left;
            target[2 * f] += left * gain;
            target[2 * f + 1] += right * gain;
        }
    }

    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && target.Length >= Vector<float>.Count)
        {
            var t = MemoryMarshal.Cast<float, Vector<float>>(target);
            var s = MemoryMarshal.Cast<float, Vector<float>>(source);
            var g = new Vector<float>(gain);
            for (int k = 0; k < t.Length; k++) t[k] += s[k] * g;
            i = t.Length * Vector<float>.Count;
        }
        for (; i < target.Length; i++) target[i] += source[i] * gain;
    }

    private static void AddMonoScaled<T>(Span<float> target, ReadOnlySpan<T> source, float gain) where T : unmanaged, INumberBase<T>
    {
        for (int i = 0; i < source.Length; i++)
        {
            float m = float.CreateTruncating(source[i]) * gain;
            target[2 * i] += m;
            target[2 * i + 1] += m;
        }
    }

    /// <summary>Adds 16-bit samples to the mix, widened to floats a vector at a time; the gain holds the 1/32768 scale.</summary>
    private static void AddScaled(Span<float> target, ReadOnlySpan<short> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && target.Length >= Vector<short>.Count)
        {
            var s = MemoryMarshal.Cast<short, Vector<short>>(source);
            var t = MemoryMarshal.Cast<float, Vector<float>>(target);
            var g = new Vector<float>(gain);
            for (int k = 0; k < s.Length; k++)
            {
                Vector.Widen(s[k], out var low, out var high);
                t[2 * k] += Vector.ConvertToSingle(low) * g;
                t[2 * k + 1] += Vector.ConvertToSingle(high) * g;
            }
            i = s.Length * Vector<short>.Count;
        }
        for (; i < target.Length; i++) target[i] += source[i] * gain;
    }

    private void PublishSnapshot()
    {
        for (int i = 0; i < _voiceHigh; i++)
        {
            ref var v = ref _voices[i];
            SnapPosition[i] = v.Position;
            SnapFlags[i] = (v.Playing ? FlagPlaying : 0) | (v.Paused ? FlagPaused : 0);
            Volatile.Write(ref SnapSeq[i], v.Seq); // written last: a reader that sees the seq sees the state with it
        }
    }
}
