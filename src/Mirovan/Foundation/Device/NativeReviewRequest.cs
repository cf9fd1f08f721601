using System.Collections;

namespace VLCore.Utils;

/// <summary>The platform's in-app review prompt. This platform has none: the routine waits one frame and ends.</summary>
public static class NativeReviewRequest
{
    /// <summary>A routine to run on a component; neither callback is called here, as no prompt shows.</summary>
    public static IEnumerator RequestReview(Action? failedCallback, Action? showedCallback)
    {
        yield return null;
    }
}
