using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>
/// Switches the event system on its object off for a moment after a click, so a second tap in quick
/// succession reaches nothing. The first instance is kept; a later one destroys its own object.
/// </summary>
public class GUIEventSystemLock : Behaviour
{
    public static GUIEventSystemLock? instance;

    /// <summary>Seconds of game time the event system stays off after a click.</summary>
    public float lockTimer = 0.2f;
    public bool locked;
    public EventSystem? es;

    static GUIEventSystemLock() => StaticState.Register(() => instance = null);

    /// <summary>Locks for <see cref="lockTimer"/> seconds; nothing while locked already.</summary>
    public void LockForTime()
    {
        if (locked)
        {
            return;
        }

        Lock();
        this.Invoke(Unlock, lockTimer);
    }

    /// <summary>Locks until <see cref="Unlock"/>.</summary>
    public void Lock()
    {
        locked = true;
        if (es != null)
        {
            es.enabled = false;
        }
    }

    public void Unlock()
    {
        locked = false;
        if (es != null)
        {
            es.enabled = true;
        }
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        es ??= GetComponent<EventSystem>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
