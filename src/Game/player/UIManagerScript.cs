using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Player;

/// <summary>
/// The in-game HUD controller: pause, the cross-hair that changes over an enemy, and the fire mode.
/// The mission panels and the rest of the in-game menus build on it.
/// </summary>
public sealed class UIManagerScript : Behaviour
{
    public static UIManagerScript? Insatnce;

    /// <summary>The registered in-game UI; every scene a player fights in has one, so its absence is a wiring error.</summary>
    public static UIManagerScript Required =>
        Insatnce ?? throw new InvalidOperationException("Scene configuration error: no in-game UI is registered.");

    public ScreenArray? Screens;
    public bool isGamePause;
    public List<Picture> crosshairSprites = [];
    public Image? crossHair;
    public List<SceneObject> otherUI = [];
    public List<SceneObject> controllerUI = [];
    public List<SceneObject> TDMPlayerUI = [];

    protected override void OnCreated() => Insatnce ??= this;

    protected override void OnDestroyed()
    {
        if (Insatnce == this)
            Insatnce = null;
    }

    public void SetCrossHairOnEnemy(bool onEnemy)
    {
        if (crossHair is not null && crosshairSprites.Count >= 2)
            crossHair.Picture = crosshairSprites[onEnemy ? 1 : 0];
    }

    /// <summary>Shows panel <paramref name="index"/> at once and pauses play.</summary>
    public void TriggerScreenWithoutDelay(int index)
    {
        Audio.SoundHandlerScript.Insatnce?.TriggerBtnPauseSfx();
        Screens?.ShowOnly(index);
        foreach (var o in otherUI)
            o.SetActive(false);
        Time.TimeScale = 0.00001f;
        isGamePause = true;
    }

    public void BtnOnResumeClick()
    {
        Screens?.HideAll();
        foreach (var o in otherUI)
            o.SetActive(true);
        Time.TimeScale = 1f;
        isGamePause = false;
    }

    public void ToSetTDMPlayerUI(bool show)
    {
        foreach (var o in TDMPlayerUI)
            o.SetActive(show);
    }

    /// <summary>Whether a panel other than the pause panel (a mission result) is up; Esc and focus loss leave it alone.</summary>
    private bool ShowsAResult => Screens is { } screens && screens.Current > 0;

    protected override void OnFrame()
    {
        if (ShowsAResult)
            return;
        // Losing the window's focus pauses play, as Esc does.
        if (!Input.Raw.WindowFocused && !isGamePause && Screens is not null)
        {
            TriggerScreenWithoutDelay(0);
            return;
        }
        if (!Input.BackPressed || Screens is null)
            return;
        if (isGamePause)
            BtnOnResumeClick();
        else
            TriggerScreenWithoutDelay(0);
    }
}
