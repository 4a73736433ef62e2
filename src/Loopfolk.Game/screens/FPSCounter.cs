using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Screens;

/// <summary>
/// A frame-rate readout: each frame it samples 1 ÷ the smoothed frame time and shows the average of the last
/// 30 samples, from texts made once, so the readout allocates nothing as it changes.
/// </summary>
public sealed class FPSCounter : Behaviour
{
    private const string AboveCache = "> 300";
    private const string Negative = "< 0";

    public Text? Text;
    public Dictionary<int, string> CachedNumberStrings = [];

    private int[] _frameRateSamples = [];
    private int _cacheNumbersAmount = 300;
    private int _averageFromAmount = 30;
    private int _averageCounter;
    private int _currentAveraged;

    /// <summary>The average shown now.</summary>
    public int CurrentAveraged => _currentAveraged;

    protected override void Awake()
    {
        for (int i = 0; i < _cacheNumbersAmount; i++) CachedNumberStrings[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _frameRateSamples = new int[_averageFromAmount];
    }

    protected override void Update()
    {
        float smoothed = Time.smoothDeltaTime;
        // No real frame yet reads as 0 rather than as an endless rate.
        int current = smoothed > 0f ? RoundToInt(1.0 / smoothed) : 0;
        _frameRateSamples[_averageCounter] = current;
        long sum = 0;
        for (int i = 0; i < _frameRateSamples.Length; i++) sum += _frameRateSamples[i];
        _currentAveraged = RoundToInt((double)sum / _averageFromAmount);
        _averageCounter = (_averageCounter + 1) % _averageFromAmount;
        if (Text is null) return;
        Text.text = _currentAveraged switch
        {
            < 0 => Negative,
            _ when _currentAveraged >= _cacheNumbersAmount => AboveCache,
            _ => CachedNumberStrings[_currentAveraged],
        };
    }

    /// <summary>Rounds to the nearest integer, halves to even, kept inside the range of an int.</summary>
    private static int RoundToInt(double value) => (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
}
