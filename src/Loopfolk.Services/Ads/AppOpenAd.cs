/*
 * Carries one app-open ad from Show to its end, reporting through events raised by way of the
 * network's worker. Unscripted, Show itself queues the outcome: a failure, or presentation,
 * impression and payment in that order. When scripted, it only draws the view, and DirectAdService
 * passes later events to Deliver. A viewer's close raises Dismissed in both modes.
 */
namespace Loopfolk.Services.Ads;

/// <summary>
/// One loaded app-open ad of the second service. Showing it draws it full screen; its events come from the
/// service's own thread.
/// </summary>
public sealed class AppOpenAd
{
    private readonly AdNetwork _network;
    private readonly AdCreative _creative;
    /// <summary>
    /// Null until Show draws the ad and kept after closing, so IsOnScreen must also test IsClosed.
    /// </summary>
    private FullScreenAdView? _view;
    private bool _shown;

    internal AppOpenAd(AdNetwork network, string adUnitId, AdCreative creative)
    {
        _network = network;
        AdUnitId = adUnitId;
        _creative = creative;
    }

    public string AdUnitId { get; }

    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    /// <summary>True while the ad is drawn on the screen.</summary>
    public bool IsOnScreen => _view is { IsClosed: false };

    /// <summary>Shows the ad full screen; an ad shows once.</summary>
    public void Show()
    {
        // A refusal because another ad is showing leaves _shown false, so this ad can still be
        // shown later.
        if (_shown || _network.IsFullScreenAdShowing)
        {
            var error = _shown ? new AdError(AdError.NotReadyCode, "The ad was shown already") : new AdError(AdError.AlreadyShowingCode, "Another ad is showing");
            _network.After(0, () => _network.OnWorker(() => FailedToPresent?.Invoke(error)));
            return;
        }
        _shown = true;
        // Must precede the returns below: scripted events reach only the ad recorded here.
        _network.Direct.Showing(this);
        bool scripted = _network.Settings.Scripted;
        if (!scripted && _network.Random.NextDouble() < _network.Settings.For(AdKind.AppOpen).DisplayFailureRate)
        {
            _network.After(0, () => _network.OnWorker(() => FailedToPresent?.Invoke(new AdError(AdError.DisplayFailedCode, "The ad could not be displayed"))));
            return;
        }
        _view = _network.Screens.ShowFullScreen(AdKind.AppOpen, _creative, "Direct ads", onClick: () => { },
            onClose: () => _network.OnWorker(() => Dismissed?.Invoke()), onReward: null);
        if (scripted) return;
        // Converts currency units to millionths: 0.0125 becomes 12,500.
        long micros = (long)Math.Round(_network.ImpressionRevenue(AdKind.AppOpen) * 1_000_000);
        _network.After(0, () => _network.OnWorker(() =>
        {
            Presented?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(micros));
        }));
    }

    /// <summary>
    /// Plays a scripted event on this ad; load results are handled in DirectAdService, and an event
    /// without a case is ignored.
    /// </summary>
    internal void Deliver(AdEvent e, bool fromWorker)
    {
        switch (e)
        {
            case AdEvent.Displayed:
                _network.Raise(fromWorker, () => Presented?.Invoke());
                break;
            case AdEvent.Clicked:
                _network.Raise(fromWorker, () => ImpressionRecorded?.Invoke());
                break;
            case AdEvent.Revenue:
                _network.Raise(fromWorker, () => Paid?.Invoke(new AdValue(12_500)));
                break;
            case AdEvent.DisplayFailed:
                _view?.Remove();
                _network.Raise(fromWorker, () => FailedToPresent?.Invoke(new AdError(AdError.DisplayFailedCode, "The ad could not be displayed")));
                break;
            case AdEvent.Hidden:
                // Remove skips the view's close callback, so Dismissed comes only from the raise
                // below.
                _view?.Remove();
                _network.Raise(fromWorker, () => Dismissed?.Invoke());
                break;
        }
    }
}
