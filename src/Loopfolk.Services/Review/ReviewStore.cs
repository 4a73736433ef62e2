using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Services.Review;

/// <summary>
/// The desktop stand-in of the app store's in-app review service. It records every request and launch and
/// answers after a short real-time delay. A desktop has no store, so by default the flow is not available
/// and a request fails, which sends the game to its store-page fallback; tests script the other outcomes.
/// </summary>
public sealed class ReviewStore
{
    public const string Area = "Review";
    public const string NoStoreMessage = "No app store on this device";

    private int _lastToken;

    /// <summary>The review service of the current game.</summary>
    public static ReviewStore Current => Of(EngineContext.Current);

    public static ReviewStore Of(EngineContext context) => ContextServices.GetOrAdd(context, static () => new ReviewStore());

    /// <summary>Whether a request returns a review token (false on a desktop).</summary>
    public bool FlowAvailable { get; set; }

    /// <summary>Whether a launch with a token succeeds.</summary>
    public bool LaunchSucceeds { get; set; } = true;

    /// <summary>Real seconds before a request or launch completes.</summary>
    public float ResponseSeconds { get; set; } = 0.2f;

    public int Requests { get; private set; }
    public int Launches { get; private set; }

    internal ReviewOperation<ReviewInfo> Request()
    {
        Requests++;
        Log.Info(Area, "Review flow requested");
        var operation = new ReviewOperation<ReviewInfo>();
        bool available = FlowAvailable;
        int token = ++_lastToken;
        Answer(() =>
        {
            if (available) operation.Succeed(new ReviewInfo(token));
            else operation.Fail(NoStoreMessage);
        });
        return operation;
    }

    internal ReviewOperation<bool> Launch(ReviewInfo info)
    {
        Launches++;
        Log.Info(Area, $"Review flow launched with token {info.Id}");
        var operation = new ReviewOperation<bool>();
        bool succeeds = LaunchSucceeds;
        Answer(() =>
        {
            if (succeeds) operation.Succeed(true);
            else operation.Fail("The review flow could not start");
        });
        return operation;
    }

    private void Answer(Action answer)
    {
        if (ResponseSeconds <= 0f) answer();
        else Tween.DelayedCall(ResponseSeconds, answer, unscaled: true);
    }
}
