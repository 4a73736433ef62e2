namespace Loopfolk.Engine.Audio;

/// <summary>
/// Writes a WAV file of a length known up front as its samples come, so a long mix never has to be held in
/// memory. The header goes first with the final sizes, so the stream need not be seekable (a pipe will do).
/// </summary>
public sealed class WavStreamWriter
{
    private readonly Stream _stream;
    private readonly WavSampleFormat _format;
    private readonly long _samples;
    private byte[] _buffer = [];
    private long _written;

    /// <param name="samples">Interleaved samples the file will hold: channels × frames.</param>
    public WavStreamWriter(Stream stream, int channels, int sampleRate, long samples, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        _stream = stream;
        _format = format;
        _samples = samples;
        Span<byte> header = stackalloc byte[WavWriter.HeaderBytes];
        WavWriter.WriteHeader(header, channels, sampleRate, samples, format);
        _stream.Write(header);
    }

    /// <summary>Samples still to come.</summary>
    public long Remaining => _samples - _written;

    /// <summary>Appends samples; more than the header announced is an error.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length > Remaining)
            throw new InvalidOperationException($"The file was announced with {_samples} samples; {_written + interleaved.Length} were written.");
        int bytes = interleaved.Length * WavWriter.BytesPerSample(_format);
        if (_buffer.Length < bytes) _buffer = new byte[bytes];
        WavWriter.EncodeSamples(interleaved, _buffer, _format);
        _stream.Write(_buffer, 0, bytes);
        _written += interleaved.Length;
    }

    /// <summary>Checks that every announced sample came; a short file would be one its header lies about.</summary>
    public void Complete()
    {
        if (Remaining != 0) throw new InvalidOperationException($"The file was announced with {_samples} samples; only {_written} were written.");
        _stream.Flush();
    }
}
