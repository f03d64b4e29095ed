using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;

namespace Pushfall.Gui;

/// <summary>
/// One screen or popup: fades in and out through its view group, can lock gameplay input while open,
/// and fires its four callback lists around opening and closing.
/// </summary>
public sealed class GUIScreen : Behaviour
{
    /// <summary>Which screen this is.</summary>
    public GUIScreenType GUIScreenType;

    /// <summary>Drawing order given to the screen's canvas at set-up.</summary>
    public int SortOrder = 100;

    private Canvas? canvas;
    private CanvasGroup? viewCG;
    private Tween? fadeTween;

    /// <summary>Seconds of the fade-in.</summary>
    public float ShowAnimTime = 0.3f;

    /// <summary>Seconds of the fade-out.</summary>
    public float CloseAnimTime = 0.3f;

    /// <summary>While the screen is open, gameplay input is locked.</summary>
    public bool LockInputWhileOpen;

    /// <summary>The screen takes touches once opened.</summary>
    public bool ScreenIsInteractable = true;

    /// <summary>Invoked first thing when opening.</summary>
    public List<Action> PreOpenEvent = new();

    /// <summary>Invoked when the fade-in completes.</summary>
    public List<Action> PostOpenEvent = new();

    /// <summary>Invoked first thing when closing.</summary>
    public List<Action> PreCloseEvent = new();

    /// <summary>Invoked when the fade-out completes, before the screen is destroyed.</summary>
    public List<Action> PostCloseEvent = new();

    /// <summary>The view group (after set-up).</summary>
    public CanvasGroup? ViewGroup => viewCG;

    /// <summary>True from the start of closing.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Prepares a fresh clone, hidden and not taking touches.</summary>
    public void SetupPopup()
    {
        canvas = GameObject.GetComponentInChildren<Canvas>(true);
        if (canvas != null)
            canvas.SortingOrder = SortOrder;
        viewCG = GameObject.GetComponent<CanvasGroup>();
        if (viewCG == null)
            return;
        viewCG.Alpha = 0;
        viewCG.Interactable = false;
        viewCG.BlocksRaycasts = false;
    }

    /// <summary>Shows the screen with a fade-in.</summary>
    public void OpenPopup()
    {
        OnPreShow();
        if (viewCG == null)
            return;
        if (ScreenIsInteractable)
        {
            viewCG.Interactable = true;
            viewCG.BlocksRaycasts = true;
        }
        fadeTween?.Kill(false);
        fadeTween = viewCG.FadeTo(1f, ShowAnimTime).OnComplete(OnPostShow);
    }

    /// <summary>Hides the screen with a fade-out and destroys it at the end.</summary>
    public void ClosePopup()
    {
        IsClosing = true;
        Invoke(PreCloseEvent);
        if (viewCG == null)
        {
            OnPostClose();
            return;
        }
        viewCG.Interactable = false;
        viewCG.BlocksRaycasts = false;
        fadeTween?.Kill(false);
        fadeTween = viewCG.FadeTo(0f, CloseAnimTime).OnComplete(OnPostClose);
    }

    /// <summary>Closes after <paramref name="delay"/> seconds of real time, held while the game is paused (at once for none).</summary>
    public void ClosePopup(float delay)
    {
        if (delay <= 0)
        {
            ClosePopup();
            return;
        }
        GameManager.instance.FlowTimers.After(delay, ClosePopup, this);
    }

    /// <summary>Sets the opacity at once; nothing before set-up.</summary>
    public void ForceVisibility(bool guiVisible)
    {
        if (viewCG != null)
            viewCG.Alpha = guiVisible ? 1 : 0;
    }

    /// <summary>Stops touches without fading.</summary>
    public void LockInteractable()
    {
        if (viewCG == null)
            return;
        viewCG.Interactable = false;
        viewCG.BlocksRaycasts = false;
    }

    /// <summary>Before opening: the pre-open callbacks, then the input lock if the screen locks input.</summary>
    public void OnPreShow()
    {
        Invoke(PreOpenEvent);
        if (LockInputWhileOpen)
            Bus.Broadcast(Messages.LockInput, true);
    }

    /// <summary>After the fade-in: the post-open callbacks.</summary>
    public void OnPostShow() => Invoke(PostOpenEvent);

    /// <summary>The pre-close callbacks on their own.</summary>
    public void OnPreClose() => Invoke(PreCloseEvent);

    /// <summary>After the fade-out: the post-close callbacks, the input unlock, then the screen goes away.</summary>
    public void OnPostClose()
    {
        Invoke(PostCloseEvent);
        if (LockInputWhileOpen)
            Bus.Broadcast(Messages.LockInput, false);
        SceneObject.Destroy(GameObject);
    }

    private static void Invoke(List<Action> callbacks)
    {
        foreach (var callback in callbacks.ToArray())
            callback();
    }
}
