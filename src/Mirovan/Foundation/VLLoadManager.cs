/*
 * Tracks busy loaders in a list: AddObject puts one in, and UnregisterObject takes it out, then
 * has CheckIfAllObjectsDone close the gate once the list is empty.
 */
using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>
/// The loading gate: keeps the loaders that are still busy; when the last one leaves, the loading screen is
/// removed and <see cref="VLLoadEvents.LoadScreenClosedEvent"/> is raised.
/// </summary>
public class VLLoadManager
{
    protected readonly List<object> m_objectsRegistered = new();
    protected GameObject? m_loadScreen;

    public GameObject? LoadScreen => m_loadScreen;

    public virtual void Initialise(GameCoreInterface? gameCoreInterface, GameObject? canvasObject)
    {
        GameObject? template = gameCoreInterface != null ? gameCoreInterface.LoadScreenPrefab : null;
        if (template != null && canvasObject != null)
        {
            m_loadScreen = GameObject.Instantiate(template, canvasObject.transform);
            m_loadScreen.AddComponent<VLLoadGameSettings>();
            m_loadScreen.MarkPersistent();
        }
        else
        {
            Corvane.Core?.TryShowIDFAPopUp(null);
        }
    }

    public void AddObject(object objectReference)
    {
        // A loader added twice is held once, since Remove takes out a single entry and a leftover
        // duplicate would keep the screen up.
        if (!m_objectsRegistered.Contains(objectReference))
        {
            m_objectsRegistered.Add(objectReference);
        }
    }

    public void UnregisterObject(object objectReference)
    {
        m_objectsRegistered.Remove(objectReference);
        CheckIfAllObjectsDone();
    }

    public void CheckIfAllObjectsDone()
    {
        if (m_objectsRegistered.Count > 0)
        {
            return;
        }

        if (m_loadScreen != null)
        {
            GameObject.Destroy(m_loadScreen);
            m_loadScreen = null;
        }

        // Raised after the field is cleared, so handlers find LoadScreen null; each check on an
        // empty list raises it, even when no screen was created.
        VLLoadEvents.SendLoadScreenClosedEvent();
    }
}
