using Mirovan.Engine.Core;

namespace VLCore.Utils;

/// <summary>
/// Base component of the SDK's interface components and of its scene singletons. It remembers the cancel keys of
/// the web pictures it asked for and cancels them when it is destroyed, so no callback reaches a component that
/// is gone.
/// </summary>
public class BaseBehaviour : Behaviour
{
    protected List<string>? m_imageRequests;

    /// <summary>Asks <see cref="WebImage"/> for a picture under the cancel key, which this component cancels when destroyed.</summary>
    public void ImageRequest(string url, Action<ServerImage>? success, Action<string>? failed,
        Action<ProgressResponse>? progress, string? cancelKey, float requestTimeout)
    {
        if (cancelKey != null)
        {
            m_imageRequests ??= [];
            m_imageRequests.Add(cancelKey);
        }

        WebImage.Request(url, success, failed, progress, cancelKey, requestTimeout);
    }

    protected override void OnDestroy()
    {
        if (m_imageRequests != null)
        {
            foreach (string cancelKey in m_imageRequests)
            {
                WebImage.CancelRequest(cancelKey);
            }

            m_imageRequests.Clear();
        }

        base.OnDestroy();
    }
}
