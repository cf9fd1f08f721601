/*
 * Passes a test's verdict to the single delegate set by Initialise; until one is set, reports are
 * silently dropped.
 */
using System.Runtime.CompilerServices;

namespace VLCore.UnitTest;

/// <summary>How a test reports back: success or failure, with the calling site's name, file and line.</summary>
public class VLUnitTestCallback
{
    private IDelegate? m_delegate;

    public interface IDelegate
    {
        void OnSuccess(string callerName, string callerPath, int callerLine);

        void OnFailure(string callerName, string callerPath, int callerLine);
    }

    /// <summary>
    /// Replaces any earlier delegate; null detaches it.
    /// </summary>
    public void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>
    /// The compiler fills in omitted arguments at the call site, so a helper wrapping this call
    /// would report its own location.
    /// </summary>
    public void Success([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLine = 0) =>
        m_delegate?.OnSuccess(callerName, callerPath, callerLine);

    public void Failed([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLine = 0) =>
        m_delegate?.OnFailure(callerName, callerPath, callerLine);
}
