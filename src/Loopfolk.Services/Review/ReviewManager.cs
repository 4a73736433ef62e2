namespace Loopfolk.Services.Review;

/// <summary>A client of the store's review service: ask for a review flow, then launch it with the token the request returned.</summary>
public sealed class ReviewManager(ReviewStore store)
{
    public ReviewManager() : this(ReviewStore.Current) { }

    public ReviewOperation<ReviewInfo> RequestReviewFlow() => store.Request();

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return store.Launch(info);
    }
}
