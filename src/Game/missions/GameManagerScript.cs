using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Missions;

/// <summary>
/// The scene's mission manager, as far as the firing range needs it: the head-shot banner and counter and
/// the floating damage numbers over what was hit.
/// </summary>
public sealed class GameManagerScript : Behaviour
{
    public static GameManagerScript? Instance;

    public int headshotCount;
    public Text? headshotBanner;
    public float floatingNumberLife = 0.9f;

    /// <summary>Where floating numbers appear: the last hits, for the HUD to draw over the 3D view.</summary>
    public List<FloatingNumber> floatingNumbers = [];

    protected override void OnCreated() => Instance ??= this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void TriggerHeadshot()
    {
        headshotCount++;
        Audio.SoundHandlerScript.Insatnce?.TriggerHeadShotSFX();
        if (headshotBanner is not null)
        {
            headshotBanner.Owner.SetActive(true);
            headshotBanner.Value = "HEADSHOT!";
            CancelInvoke(nameof(HideBanner));
            Invoke(nameof(HideBanner), 1.2f);
        }
    }

    private void HideBanner() => headshotBanner?.Owner.SetActive(false);

    public void TriggerFloatingDamage(SceneObject target, bool headshot)
    {
        floatingNumbers.RemoveAll(n => Time.Time - n.At > floatingNumberLife);
        floatingNumbers.Add(new FloatingNumber(target.Transform.Position, headshot, Time.Time));
    }
}

public readonly record struct FloatingNumber(System.Numerics.Vector3 Position, bool Headshot, double At);
