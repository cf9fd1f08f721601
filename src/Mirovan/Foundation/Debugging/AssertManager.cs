using Mirovan.Engine.Core;
using VLCore.Utils;

namespace VLCore.Debugging;

/// <summary>
/// The assert queue: errors wait in order and show one at a time in the full-screen
/// <see cref="AssertDialog"/>, which stops the game while it shows. An error ignored from the
/// dialog is dropped for the rest of the run, however often it comes again.
/// </summary>
public class AssertManager
{
    public const string DIALOG_OBJECT_NAME = "Assert";

    private readonly Queue<ErrorContainer> m_pendingErrors = new();
    private readonly HashSet<string> m_ignoreAsserts = new(StringComparer.Ordinal);
    private AssertDialog? m_assertDialog;

    /// <summary>The dialog, once the first assert has shown.</summary>
    public AssertDialog? Dialog => m_assertDialog;

    public int PendingCount => m_pendingErrors.Count;

    /// <summary>Queues the error (the system's name, a line break, the message) unless its key is ignored, and shows what may show.</summary>
    public void HandleError(string system, string message)
    {
        string text = system + "\n" + message;
        string key = Encryption.CalculateMD5Hash(text).ToLowerInvariant();
        if (m_ignoreAsserts.Contains(key))
        {
            return;
        }

        m_pendingErrors.Enqueue(new ErrorContainer(text, key));
        CheckForNextAssert();
    }

    /// <summary>True unless the dialog exists and shows.</summary>
    public bool CanShowNextAssert() => m_assertDialog == null || !m_assertDialog.IsAlive || !m_assertDialog.gameObject.activeSelf;

    /// <summary>While the dialog may show, takes queued errors, skipping ignored ones, until one shows.</summary>
    public void CheckForNextAssert()
    {
        if (!CanShowNextAssert())
        {
            return;
        }

        while (m_pendingErrors.TryDequeue(out ErrorContainer next))
        {
            if (!m_ignoreAsserts.Contains(next.encrypt))
            {
                ShowAssert(next);
                return;
            }
        }
    }

    /// <summary>Shows the entry in the dialog (made on first use) and stops game time until a button is pressed.</summary>
    public void ShowAssert(ErrorContainer entry)
    {
        if (m_assertDialog == null || !m_assertDialog.IsAlive)
        {
            m_assertDialog = new GameObject(DIALOG_OBJECT_NAME).AddComponent<AssertDialog>();
        }

        m_assertDialog.gameObject.SetActive(true);
        m_assertDialog.Initialise(entry, AssertClosedCallback, AssertIgnoreCallback);
    }

    public void AssertClosedCallback()
    {
        HideDialog();
        CheckForNextAssert();
    }

    public void AssertIgnoreCallback(string key)
    {
        m_ignoreAsserts.Add(key);
        HideDialog();
        CheckForNextAssert();
    }

    private void HideDialog()
    {
        if (m_assertDialog != null && m_assertDialog.IsAlive)
        {
            m_assertDialog.gameObject.SetActive(false);
        }
    }
}
