namespace Services.Helpers;

/// <summary>The review prompt of another platform; here it does nothing.</summary>
public static class IOSReviewController
{
    public static void RequestReview()
    {
    }
}
