namespace Guitar;

/// <summary>
/// The system's own in-app review sheet. Desktops have none, so the rate-us answers go to the store
/// page instead and this asks nothing.
/// </summary>
public static class NativeReviewRequest
{
    public static void RequestReview() { }
}
