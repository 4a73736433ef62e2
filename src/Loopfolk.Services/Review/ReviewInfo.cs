namespace Loopfolk.Services.Review;

/// <summary>The token a review request returns, needed to launch the review flow.</summary>
public sealed record ReviewInfo(int Id);
