using System.Collections;
using Pushfall.Engine;

namespace Pushfall.Gui;

/// <summary>The one switch that turns all UI touch handling off, for a short time or until turned on again.</summary>
public sealed class KX_GUIEventSystemLock : Behaviour
{
    private UiEvents? es;

    /// <summary>The lock of the scene.</summary>
    public static KX_GUIEventSystemLock? instance;

    /// <summary>Seconds of a timed lock.</summary>
    public float lockTimer = 0.2f;

    /// <summary>The UI is locked.</summary>
    public bool locked;

    /// <summary>Locks for <see cref="lockTimer"/> seconds of game time; a running lock is not extended.</summary>
    public void LockForTime()
    {
        if (locked)
            return;
        Lock();
        StartRoutine(UnlockLater());
    }

    /// <summary>Locks until <see cref="Unlock"/>.</summary>
    public void Lock()
    {
        locked = true;
        if (es != null)
            es.Enabled = false;
    }

    /// <summary>Unlocks.</summary>
    public void Unlock()
    {
        locked = false;
        if (es != null)
            es.Enabled = true;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene)
            instance = this;
        else
            SceneObject.Destroy(GameObject);
        es = GameObject.GetComponent<UiEvents>();
    }

    private IEnumerator UnlockLater()
    {
        yield return Wait.Seconds(lockTimer);
        Unlock();
    }
}
