/*
 * Removes a constant offset from a buffer in place, keeping the last input and output so that
 * successive blocks join up.
 */
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>First-order DC blocking high-pass (corner near 5 Hz at 48 kHz).</summary>
public struct DcBlocker()
{
    private const float R = 0.9994f;
    private float _x1, _y1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        float x1 = _x1, y1 = _y1;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            // A steady input of 1 from rest gives 1, 0.9994, 0.9988 and so on towards zero.
            y1 = x - x1 + R * y1;
            x1 = x;
            buffer[i] = y1;
        }
        _x1 = x1;
        _y1 = y1;
    }
}
