using Ironvale.Engine.Core;

namespace Ironvale.Game.Kits;

/// <summary>
/// Holds the mouse for look while playing; lets it go while a panel needs the pointer, while paused or when
/// the window loses focus, and takes it again on a click in the 3D view.
/// </summary>
public sealed class CursorLock : Behaviour
{
    public List<SceneObject> panelsNeedingPointer = [];

    private bool clickStartedIn3D;

    /// <summary>Whether something needs the pointer free now.</summary>
    public bool PointerNeeded
    {
        get
        {
            if (Time.TimeScale < 0.01f || !Input.Raw.WindowFocused)
                return true;
            foreach (var panel in panelsNeedingPointer)
            {
                if (panel is { IsDestroyed: false, ActiveInHierarchy: true })
                    return true;
            }
            return false;
        }
    }

    protected override void OnStarted()
    {
        if (!PointerNeeded)
            Capture();
    }

    protected override void OnDisabled()
    {
        Input.CursorCaptured = false;
        clickStartedIn3D = false;
    }

    protected override void OnFrame()
    {
        if (PointerNeeded)
        {
            Input.CursorCaptured = false;
            clickStartedIn3D = false;
            return;
        }
        if (Input.CursorCaptured)
            return;
        if (Input.GetMouseButtonDown(0))
            clickStartedIn3D = !World.Ui.PointerOverUi;
        // Taken on the release, so the click that takes the mouse does not also fire.
        if (Input.GetMouseButtonUp(0) && clickStartedIn3D)
        {
            clickStartedIn3D = false;
            Capture();
        }
    }

    private void Capture()
    {
        // A device with no pointer to hold (the scripted one of tests) keeps it free for clicks.
        if (!Input.CanCapturePointer)
            return;
        Input.CursorCaptured = true;
    }
}
