using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;
using Loopfolk.Services;
using Loopfolk.Services.Review;

namespace Loopfolk.Game.Engagement;

/// <summary>
/// Runs the store's in-app review: asks for a review flow and launches it; when either step fails, opens the
/// app's page in the store instead. On a desktop opening the page is a toast and a log line.
/// </summary>
public sealed class ReviewClient : Behaviour
{
    public const string Area = "Review";
    public const string StoreUrlPrefix = "market://details?id=";
    public const string StorePageToast = "Thanks! Reviews open in the app store on phones.";

    /// <summary>The client of this request; a new one for each.</summary>
    public ReviewManager? reviewManager;

    /// <summary>The token of the running flow; cleared once the flow is over.</summary>
    public ReviewInfo? playReviewInfo;

    /// <summary>The address of the app's store page.</summary>
    public static string StoreUrl => StoreUrlPrefix + Application.identifier;

    /// <summary>Starts the review request as a frame task; it runs on even after the panel that asked has closed.</summary>
    public void StartRequestReview() => StartTask(RequestReview());

    private IEnumerator RequestReview()
    {
        reviewManager = new ReviewManager();
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.isDone);
        if (request.error is not null)
        {
            Log.Info(Area, $"No review flow ({request.error}); opening the store page");
            OpenStorePage();
            yield break;
        }

        playReviewInfo = request.result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo!);
        yield return new WaitUntil(() => launch.isDone);
        playReviewInfo = null;
        if (launch.error is not null)
        {
            Log.Info(Area, $"The review flow failed ({launch.error}); opening the store page");
            OpenStorePage();
            yield break;
        }
        yield return null;
    }

    private static void OpenStorePage() => DeviceBridge.Current.OpenUrl(StoreUrl, StorePageToast);
}
