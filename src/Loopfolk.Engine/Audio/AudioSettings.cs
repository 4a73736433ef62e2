namespace Loopfolk.Engine.Audio;

/// <summary>Facts about the output: its clock, sample rate and speaker layout.</summary>
public static class AudioSettings
{
    /// <summary>The output clock in seconds: rendered frames over the sample rate.</summary>
    public static double dspTime => (AudioSystem.Current?.DspTime ?? 0) / (double)Mixer.SampleRate;

    /// <summary>The output clock in samples.</summary>
    public static long dspSample => AudioSystem.Current?.DspTime ?? 0;

    public static int outputSampleRate => Mixer.SampleRate;

    public static AudioSpeakerMode speakerMode => AudioSpeakerMode.Stereo;
}
